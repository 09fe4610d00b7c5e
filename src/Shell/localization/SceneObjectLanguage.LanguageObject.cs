using Engine;

namespace Language;

public partial class SceneObjectLanguage
{
    /// <summary>A scene object that belongs to one language.</summary>
    [Serializable]
    public class LanguageObject
    {
        public string lan = "";

        public SceneObject? sceneObject;
    }
}
