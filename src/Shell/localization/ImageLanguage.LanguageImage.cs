using Engine;

namespace Language;

public partial class ImageLanguage
{
    /// <summary>The sprite of one language.</summary>
    [Serializable]
    public class LanguageImage
    {
        public string lan = "";

        public Sprite? sprite;
    }
}
