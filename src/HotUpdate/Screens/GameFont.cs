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
            Settings(Extra),
            "game font") ?? throw new InvalidOperationException("no font is installed for the game's texts");

        // Shell components shown in Chinese take the same font.
        LanguageSource.ResetFontAssets("zh-CN", font);
        return font;
    }

    /// <summary>
    /// Finds the fonts and reads the saved atlas for the game's texts on the calling thread (a worker), so that
    /// <see cref="Get"/> later only builds the atlas; on a first launch, without a saved atlas, it would otherwise look
    /// up the fonts for the Chinese characters in the frame that shows the screen.
    /// </summary>
    public static void Prefetch(string extra) => FontAsset.Prefetch(Settings(extra));

    private static FontAssetSettings Settings(string extra) => new()
    {
        Sources = ["DejaVu Sans:bold", "DejaVu Sans Bold", "Liberation Sans:bold"],
        PointSize = 44,
        AtlasWidth = 2048,
        AtlasHeight = 1024,
        Characters = extra.Length > 0 ? ["latin", "cyrillic", "text:" + extra] : ["latin", "cyrillic"],
    };

    public static void Reset() => font = null;
}
