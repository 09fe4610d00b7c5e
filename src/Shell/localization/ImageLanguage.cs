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
        var item = Find(lan);
        if (item is null)
        {
            m_Items.Add(new LanguageImage { lan = lan, sprite = sprite });
        }
        else
        {
            item.sprite = sprite;
        }

        Refresh();
    }

    /// <summary>The sprite of the first entry of <paramref name="lan"/>, or null.</summary>
    public Sprite? GetLanguageValue(string lan) => Find(lan)?.sprite;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    private LanguageImage? Find(string lan) => m_Items.Find(i => string.Equals(i.lan, lan, StringComparison.Ordinal));

    private void Refresh()
    {
        var item = m_Items.Find(i => LanguageSource.IsCurrentLanguage(i.lan));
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
