using Engine;
using Engine.UI;

namespace Language;

/// <summary>
/// A rich-text label that shows the text of the current language (when <see cref="confKey"/> is set) and uses
/// the font of the current language, going back to its own font for English.
/// </summary>
[ExecuteInEditMode]
public partial class TMPUGUILanguage : RichText
{
    /// <summary>The entries; several may carry one code, and lookups take the first.</summary>
    public List<LanguageText> m_Items = new();

    /// <summary>Empty: the text is left alone and only the font follows the language; set: the entries supply the text.</summary>
    public string confKey = "";

    // The font the label was authored with, kept for English; taken once, and never an international font.
    [NonSerialized]
    private FontAsset? originAsset;

    /// <summary>Replaces the text of the first entry of <paramref name="lan"/>, or appends an entry, then applies the current language.</summary>
    public void SetLanguageValue(string lan, string content)
    {
        var item = Find(lan);
        if (item is null)
        {
            m_Items.Add(new LanguageText { lan = lan, content = content });
        }
        else
        {
            item.content = content;
        }

        Refresh();
    }

    /// <summary>The text of the first entry of <paramref name="lan"/>, or "" when there is none.</summary>
    public string GetLanguageValue(string lan) => Find(lan)?.content ?? "";

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>Gives the label the font of the current language while the game runs.</summary>
    protected void CheckFont()
    {
        if (!AppFacts.IsPlaying)
        {
            return;
        }

        if (originAsset is null && !LanguageSource.IsInternationalFont(Font))
        {
            originAsset = Font;
        }

        var current = LanguageSource.GetCurrentLanguage();
        if (current == LanguageSource.EN)
        {
            Font = originAsset;
            return;
        }

        var font = LanguageSource.GetFontAssetByLanguage(current);
        if (font != Font)
        {
            Font = font;
        }
    }

    private LanguageText? Find(string lan) => m_Items.Find(i => string.Equals(i.lan, lan, StringComparison.Ordinal));

    private void Refresh()
    {
        CheckFont();
        if (string.IsNullOrEmpty(confKey))
        {
            return;
        }

        var item = m_Items.Find(i => LanguageSource.IsCurrentLanguage(i.lan));
        if (item is not null)
        {
            Content = item.content;
        }
    }
}
