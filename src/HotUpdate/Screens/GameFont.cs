using Engine;
using Engine.UI;
using Language;

namespace MergeGame.Screens;

/// <summary>
/// One bold font for every language of the game: Latin and Cyrillic from the bold face, Chinese glyphs
/// prepared from the game's own texts. One font keeps all labels in one material, so they draw together.
/// </summary>
public static class GameFont
{
    private static FontAsset? font;

    /// <summary>Characters to prepare beyond Latin and Cyrillic (the Chinese texts), given once the texts are read.</summary>
    public static string Extra { get; set; } = "";

    public static FontAsset Get()
    {
        if (font is not null && EngineObject.IsAlive(font))
        {
            return font;
        }

        font = FontAsset.Create(
            new FontAssetSettings
            {
                Sources = ["DejaVu Sans:bold", "DejaVu Sans Bold", "Liberation Sans:bold"],
                PointSize = 44,
                AtlasWidth = 2048,
                AtlasHeight = 1024,
                Characters = Extra.Length > 0 ? ["latin", "cyrillic", "text:" + Extra] : ["latin", "cyrillic"],
            },
            "game font") ?? throw new InvalidOperationException("no font is installed for the game's texts");

        // Shell components shown in Chinese take the same font.
        LanguageSource.ResetFontAssets("zh-CN", font);
        return font;
    }

    public static void Reset() => font = null;
}
