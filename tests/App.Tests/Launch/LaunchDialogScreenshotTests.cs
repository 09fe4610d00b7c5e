using Engine.Testing;
using Engine;
using Language;
using MyGame;

namespace App.Tests.Launch;

/// <summary>The version check's dialogs as a player sees them at the window's default size, in English, Russian and Chinese.</summary>
public sealed class LaunchDialogScreenshotTests : IDisposable
{
    // Design-size panel 620 x 560 on a 720-wide design scaled to 450 pixels: 387.5 x 350 around the centre.
    private const int PanelLeft = 31;
    private const int PanelRight = 419;
    private const int PanelTop = 313;
    private const int PanelBottom = 662;

    private static readonly Dictionary<string, string> UpdateOffers = new()
    {
        // The game server writes this text; these stand in for what it sends in each language.
        ["en"] = "A new version of the game is available. Update now to get the latest content?",
        ["ru_RU"] = "Доступна новая версия игры. Обновить сейчас, чтобы получить новое содержимое?",
        ["zh-CN"] = "游戏有新版本可用。现在更新以获取最新内容吗？",
    };

    private readonly ScreenTestState state = new("shots-");

    public void Dispose() => state.Dispose();

    [Theory]
    [InlineData("optional-update", "en")]
    [InlineData("optional-update", "ru_RU")]
    [InlineData("network-error", "en")]
    [InlineData("network-error", "ru_RU")]
    [InlineData("optional-update", "zh-CN")]
    [InlineData("network-error", "zh-CN")]
    public void TheDialogSitsOnTheMiddleOfTheDimmedLoadingScreenWithItsButtonsInTheRow(string dialog, string language)
    {
        var update = dialog == "optional-update";
        var shot = LaunchDialogShot.Render(dialog + "-" + language, language, () =>
        {
            // As the version check shows them: an optional update offers the store or playing on, an error offers a retry.
            var content = update ? UpdateOffers[language] : LanguageStaticText.GetLanguageText("txt_neterror");
            UIPAlertDialog.ShowDialog(
                content,
                update ? UIPAlertDialog.BtnType.ConfirmCancel : UIPAlertDialog.BtnType.Confirm,
                LanguageStaticText.GetLanguageText("txt_tips"),
                LanguageStaticText.GetLanguageText("txt_confirm"),
                LanguageStaticText.GetLanguageText("txt_cancel"),
                null,
                null,
                null);
        });

        Assert.Equal((LaunchDialogShot.Width, LaunchDialogShot.Height), (shot.Image.Width, shot.Image.Height));
        Assert.True(UIPAlertDialog.g_Instance!.txtContent!.Content.Length > 10);
        var panel = (38, 43, 59);
        var dimmed = (7, 11, 18);
        Near(panel, shot.At(PanelLeft + 3, 487));
        Near(panel, shot.At(PanelRight - 3, 487));
        Near(panel, shot.At(225, PanelTop + 3));
        Near(panel, shot.At(225, PanelBottom - 3));

        // Rounded corners: the very corner shows the dimmed screen, a little further in the panel.
        Near(dimmed, shot.At(PanelLeft + 1, PanelTop + 1));
        Near(panel, shot.At(PanelLeft + 12, PanelTop + 12));
        Near(dimmed, shot.At(PanelLeft - 6, 487));
        Near(dimmed, shot.At(225, PanelTop - 30));
        Near(dimmed, shot.At(225, PanelBottom + 30));

        // Button row: 90 design pixels high, 200 below the panel's centre; each button 250 wide, 40 apart.
        var rowY = 487 + 125;
        var green = (46, 158, 92);
        var grey = (107, 115, 133);
        if (update)
        {
            Near(grey, shot.At(225 - 12 - 150, rowY - 20));
            Near(green, shot.At(225 + 12 + 150, rowY - 20));
            Near(panel, shot.At(225, rowY));
        }
        else
        {
            Near(green, shot.At(225 - 70, rowY - 20));
            Near(green, shot.At(225 + 70, rowY - 20));
            Near(panel, shot.At(225 - 100, rowY));
        }

        Assert.True(Brights(shot, PanelLeft + 10, PanelRight - 10, PanelTop + 70, rowY - 40) > 300, "the message shows no text");
        Assert.True(Brights(shot, PanelLeft + 10, PanelRight - 10, PanelTop + 10, PanelTop + 60) > 50, "the title shows no text");
        ReferenceImage.AssertLooksLike(shot.Image, dialog + "-" + language);
    }

    private static int Brights(LaunchDialogShot.Shot shot, int left, int right, int top, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (r, g, b) = shot.At(x, y);
                count += r > 180 && g > 180 && b > 180 ? 1 : 0;
            }
        }

        return count;
    }

    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual)
    {
        var off = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(off <= 12, $"expected about {expected}, got {actual}");
    }
}
