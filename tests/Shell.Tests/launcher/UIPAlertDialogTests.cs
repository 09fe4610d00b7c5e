/*
 * Tests UIPAlertDialog inside a LaunchWorld, with real simulated clicks. Show opens the dialog
 * with three callbacks that append their names to the ran list and steps a frame; tests then click
 * buttons and compare the list with the dialog's visibility. The dialog is one shared instance
 * reached through g_Instance, so showing it again reuses the object as long as its scene lives.
 */
using Engine;
using Engine.UI;
using MyGame;

namespace Shell.Tests.Launcher;

public sealed class UIPAlertDialogTests : IDisposable
{
    // The dialog never talks to the game server, so none is started for it.
    private readonly LaunchWorld world = new(serverUp: false);
    /// <summary>
    /// Holds the callback names in the order they ran. The tag passed to Show is put in front,
    /// which tells apart the callbacks of two showings.
    /// </summary>
    private readonly List<string> ran = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The callbacks are passed in the order close, cancel, confirm, which differs from the order
    /// of the button texts. One frame is stepped before the instance is returned, so that it can be
    /// clicked at once.
    /// </summary>
    private UIPAlertDialog Show(string content, UIPAlertDialog.BtnType type, string tag = "")
    {
        UIPAlertDialog.ShowDialog(content, type, "Title", "Yes", "No", () => ran.Add(tag + "close"), () => ran.Add(tag + "cancel"), () => ran.Add(tag + "confirm"));
        world.Step();
        return UIPAlertDialog.g_Instance!;
    }

    /// <summary>
    /// The entries stand in the same order as the names in the test data, because the visible ones
    /// are compared as a sequence.
    /// </summary>
    private static Dictionary<string, Button> Buttons(UIPAlertDialog d) =>
        new() { ["confirm"] = d.btnConfirm!, ["cancel"] = d.btnCancel!, ["close"] = d.btnClose! };

    /// <summary>
    /// The numbers are cast to BtnType. Value 6 shows no button, so the click loop is skipped and
    /// no callback may have run.
    /// </summary>
    [Theory]
    [InlineData(0, "confirm")]
    [InlineData(1, "cancel")]
    [InlineData(2, "close")]
    [InlineData(3, "confirm,close")]
    [InlineData(4, "confirm,cancel,close")]
    [InlineData(5, "confirm,cancel")]
    [InlineData(6, "")]
    public void EachButtonSetShowsItsButtonsAndEachButtonRunsItsActionThenHidesTheDialog(int type, string shown)
    {
        var expected = shown.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var dialog = Show("Body", (UIPAlertDialog.BtnType)type);

        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Same(world.Canvas.Transform, dialog.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (dialog.Transform.LocalPosition, dialog.Transform.LocalScale));
        Assert.Equal(("Body", "Title", "Yes", "No"), (dialog.txtContent!.Content, dialog.txtTitle!.Content, dialog.txtConfirm!.Content, dialog.txtCancel!.Content));
        Assert.Equal(expected, Buttons(dialog).Where(b => b.Value.SceneObject.ActiveSelf).Select(b => b.Key).ToArray());

        foreach (var name in expected)
        {
            // A click hides the dialog, so it is shown again before each button is tried.
            Show("Body", (UIPAlertDialog.BtnType)type);
            world.Click(Buttons(dialog)[name]);
            Assert.Equal(name, ran[^1]);
            Assert.False(dialog.SceneObject.ActiveSelf);
        }

        // One entry per click shows that no button ran a second callback.
        Assert.Equal(expected.Length, ran.Count);
    }

    [Fact]
    public void ANullActionIsAllowedAndTheButtonStillHidesTheDialog()
    {
        // The nulls are the close and cancel callbacks; cancel is the button clicked below.
        UIPAlertDialog.ShowDialog("Body", UIPAlertDialog.BtnType.ConfirmCancel, "T", "Y", "N", null, null, () => ran.Add("confirm"));
        world.Step();

        world.Click(UIPAlertDialog.g_Instance!.btnCancel!);

        Assert.Empty(ran);
        Assert.False(UIPAlertDialog.g_Instance.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASecondShowingReplacesTextsButtonsAndActionsOfTheFirst()
    {
        var first = Show("First", UIPAlertDialog.BtnType.ConfirmCancel, "first ");
        var second = Show("Second", UIPAlertDialog.BtnType.Confirm, "second ");

        Assert.Same(first, second);
        // Passing true includes inactive objects, so a hidden leftover dialog would be found as
        // well.
        Assert.Single(world.Canvas.GetComponentsInChildren<UIPAlertDialog>(true));
        Assert.Equal("Second", second.txtContent!.Content);
        Assert.False(second.btnCancel!.SceneObject.ActiveSelf);

        // Only the second callback may run. Had the listeners piled up, "first confirm" would be
        // in the list too.
        world.Click(second.btnConfirm!);

        Assert.Equal(new[] { "second confirm" }, ran);
    }

    [Fact]
    public void AfterASceneChangeDestroyedTheDialogTheNextOneIsBuiltUnderTheNewCanvas()
    {
        var old = Show("Old", UIPAlertDialog.BtnType.Confirm);
        SceneObject? canvas = null;
        // The scene builder stores its canvas in the captured variable, which stays null until the
        // scene is loaded.
        SceneManager.Register("Next", _ => canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)));

        SceneManager.LoadScene("Next");
        world.Step();
        var fresh = Show("New", UIPAlertDialog.BtnType.Confirm);

        // A destroyed object still has a non-null C# reference, so its life is asked of the
        // engine.
        Assert.False(EngineObject.IsAlive(old));
        Assert.NotSame(old, fresh);
        Assert.Same(canvas!.Transform, fresh.Transform.Parent);
        world.Click(fresh.btnConfirm!);
        Assert.Equal(new[] { "confirm" }, ran);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheButtonAndAReleaseElsewhereDoesNothing()
    {
        var dialog = Show("Body", UIPAlertDialog.BtnType.ConfirmCancel);
        var centre = LaunchWorld.CentreOf(dialog.btnConfirm!);

        // Press on confirm with release on cancel, then the reverse; neither may count for either
        // button.
        world.Click(centre, LaunchWorld.CentreOf(dialog.btnCancel!));
        world.Click(LaunchWorld.CentreOf(dialog.btnCancel!), centre);
        Assert.Empty(ran);
        Assert.True(dialog.SceneObject.ActiveSelf);

        world.Click(centre, centre);
        Assert.Equal(new[] { "confirm" }, ran);
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBackdropTakesEveryClickMeantForTheScreenBelow()
    {
        var below = new SceneObject("Below", typeof(RectTransform), typeof(Image), typeof(Button));
        below.Transform.SetParent(world.Canvas.Transform, false);
        var belowRect = (RectTransform)below.Transform;
        (belowRect.AnchorMin, belowRect.AnchorMax, belowRect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var clicksBelow = 0;
        below.GetComponent<Button>()!.OnClick.AddListener(() => clicksBelow++);
        world.Step();
        // Proves that the button can be reached without the dialog; otherwise an unchanged count
        // later would show nothing.
        world.Click(below.GetComponent<Button>()!);
        Assert.Equal(1, clicksBelow);

        var dialog = Show("Body", UIPAlertDialog.BtnType.Confirm);
        // One click near the screen corner and one on the dialog's text: neither may reach the
        // button below or hide the dialog.
        world.Click(new Vector2(5f, 5f), new Vector2(5f, 5f));
        world.Click(LaunchWorld.CentreOf(dialog.txtContent!), LaunchWorld.CentreOf(dialog.txtContent!));

        Assert.Equal(1, clicksBelow);
        Assert.True(dialog.SceneObject.ActiveSelf);
        world.Click(dialog.btnConfirm!);
        // The same corner click gets through once the dialog is hidden, so the count goes from 1
        // to 2.
        world.Click(new Vector2(5f, 5f), new Vector2(5f, 5f));
        Assert.Equal(2, clicksBelow);
    }

    [Theory]
    [InlineData(0, "confirm")]
    [InlineData(1, "cancel")]
    [InlineData(3, "confirm")]
    public void ALoneConfirmOrCancelButtonSitsInTheMiddleOfThePanel(int type, string lone)
    {
        var dialog = Show("Body", (UIPAlertDialog.BtnType)type);
        var panel = LaunchWorld.CentreOf(dialog.Transform.Find("Panel")!);

        Assert.Equal(panel.x, LaunchWorld.CentreOf(Buttons(dialog)[lone]).x, 0.5f);
    }

    [Fact]
    public void ConfirmAndCancelShareTheRowSideBySideAndKeepApartWhenShownAgainAfterALoneButton()
    {
        // The lone confirm button is centred first, so the second showing has to move it back into
        // its place in the row.
        var dialog = Show("Body", UIPAlertDialog.BtnType.Confirm);
        Show("Body", UIPAlertDialog.BtnType.ConfirmCancel);
        var panel = LaunchWorld.CentreOf(dialog.Transform.Find("Panel")!);
        var cancel = Screen(dialog.btnCancel!);
        var confirm = Screen(dialog.btnConfirm!);

        Assert.True(cancel.xMax < confirm.xMin, $"cancel {cancel} and confirm {confirm} overlap or swapped");
        // The middle between the outer edges of the two buttons must be the panel's centre, within
        // half a unit.
        Assert.Equal(panel.x, (cancel.xMin + confirm.xMax) / 2f, 0.5f);
        Assert.Equal(cancel.center.y, confirm.center.y, 0.5f);
    }

    [Fact]
    public void AButtonShowsHoverAndPressInColoursOfItsOwnAndGoesBackWhenThePointerLeaves()
    {
        var dialog = Show("Body", UIPAlertDialog.BtnType.Confirm);
        var button = dialog.btnConfirm!;
        var image = (Image)button.TargetGraphic!;
        var colors = button.Colors;
        // The three colours must differ, or the tint checks below could not tell the states apart.
        Assert.NotEqual(colors.normalColor, colors.highlightedColor);
        Assert.NotEqual(colors.highlightedColor, colors.pressedColor);
        AssertNear(colors.normalColor, image.CanvasTint);

        Input.FeedMousePosition(LaunchWorld.CentreOf(button));
        Settle();
        AssertNear(colors.highlightedColor, image.CanvasTint);

        Input.FeedMouseButton(0, true);
        Settle();
        AssertNear(colors.pressedColor, image.CanvasTint);

        // Sliding off and letting go is no click, and the button looks as it did before the pointer came.
        Input.FeedMousePosition(new Vector2(5f, 5f));
        Input.FeedMouseButton(0, false);
        Settle();
        AssertNear(colors.normalColor, image.CanvasTint);
        Assert.Empty(ran);
    }

    /// <summary>
    /// Twelve frames let a gradual tint change reach its end before it is compared.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 12; i++)
        {
            world.Step();
        }
    }

    /// <summary>
    /// Adds up the differences of the four channels and allows less than 0.01 in total, since a
    /// faded float colour need not match exactly.
    /// </summary>
    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite and give the minimum and maximum of the rectangle.
    /// </summary>
    private static Rect Screen(Component ui)
    {
        var corners = new Vector3[4];
        ((RectTransform)ui.Transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }
}
