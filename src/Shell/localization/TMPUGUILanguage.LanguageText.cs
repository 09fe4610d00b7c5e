namespace Language;

public partial class TMPUGUILanguage
{
    /// <summary>The text of one language.</summary>
    [Serializable]
    public class LanguageText
    {
        public string lan = "";

        public string content = "";
    }
}
