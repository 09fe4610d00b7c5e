using Engine;

namespace Language;

public partial class RawImageLanguage
{
    /// <summary>The texture of one language, with a size that is stored but not applied.</summary>
    [Serializable]
    public class LanguageImage
    {
        public string lan = "";

        public Texture2D? texture;

        public Vector2 size;
    }
}
