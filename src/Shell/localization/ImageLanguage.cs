using Engine;
using Engine.UI;

namespace Language;

/// <summary>An image that shows the sprite of the current language; a simple image also takes that sprite's native size.</summary>
[ExecuteInEditMode]
public partial class ImageLanguage : Image
{
    /// <summary>The entries; several may carry one code, and lookups take the first.</summary>
    public List<LanguageImage> m_Items = new();

    /// <summary>Replaces the sprite of the first entry of <paramref name="lan"/>, or appends an entry, then applies the current language.</summary>
    public void SetLanguageValue(string lan, Sprite? sprite)
    {
        LanguageImageList.Entry(m_Items, Code, lan, static l => new LanguageImage { lan = l }).sprite = sprite;
        Refresh();
    }

    /// <summary>The sprite of the first entry of <paramref name="lan"/>, or null.</summary>
    public Sprite? GetLanguageValue(string lan) => LanguageImageList.Find(m_Items, Code, lan)?.sprite;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    private static string Code(LanguageImage item) => item.lan;

    private void Refresh()
    {
        var item = LanguageImageList.Current(m_Items, Code);
        if (item is null)
        {
            return;
        }

        Sprite = item.sprite;

        // Sliced, tiled and filled images are laid out by their rectangle, which the sprite must not change.
        if (ImageType == Type.Simple)
        {
            SetNativeSize();
        }
    }
}
