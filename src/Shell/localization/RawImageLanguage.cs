using Engine;
using Engine.UI;

namespace Language;

/// <summary>A raw image that shows the texture of the current language.</summary>
/// <remarks>Each entry also carries a size, kept for the screens that set it; showing a texture leaves the rectangle as it is.</remarks>
[ExecuteInEditMode]
public partial class RawImageLanguage : RawImage
{
    /// <summary>The entries; several may carry one code, and lookups take the first.</summary>
    public List<LanguageImage> m_Items = new();

    /// <summary>Replaces the texture and size of the first entry of <paramref name="lan"/>, or appends an entry, then applies the current language.</summary>
    public void SetLanguageValue(string lan, Texture2D? texture, Vector2 size)
    {
        var item = LanguageImageList.Entry(m_Items, Code, lan, static l => new LanguageImage { lan = l });
        item.texture = texture;
        item.size = size;
        Refresh();
    }

    /// <summary>The texture of the first entry of <paramref name="lan"/>, or null.</summary>
    public Texture2D? GetLanguageValue(string lan) => LanguageImageList.Find(m_Items, Code, lan)?.texture;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    private static string Code(LanguageImage item) => item.lan;

    private void Refresh()
    {
        if (LanguageImageList.Current(m_Items, Code) is { } item)
        {
            Texture = item.texture;
        }
    }
}
