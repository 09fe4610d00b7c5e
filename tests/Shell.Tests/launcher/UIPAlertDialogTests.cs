using Engine;
using Engine.UI;
using MyGame;

namespace Shell.Tests.launcher;

public sealed class UIPAlertDialogTests : IDisposable
{
    private readonly LaunchWorld world = new();
    private readonly List<string> ran = new();

    public void Dispose() => world.Dispose();

    private UIPAlertDialog Show(string content, UIPAlertDialog.BtnType type, string tag = "")
    {
        UIPAlertDialog.ShowDialog(content, type, "Title", "Yes", "No", () => ran.Add(tag + "close"), () => ran.Add(tag + "cancel"), () => ran.Add(tag + "confirm"));
        world.Step();
        return UIPAlertDialog.g_Instance!;
    }

    private static Dictionary<string, LauncherButton> Buttons(UIPAlertDialog d) =>
        new() { ["confirm"] = d.btnConfirm!, ["cancel"] = d.btnCancel!, ["close"] = d.btnClose! };

    [Theory]
    [InlineData(0, "confirm")]
    [InlineData(1, "cancel")]
    [InlineData(2, "close")]
    [InlineData(3, "confirm,close")]
    [InlineData(4, "confirm,cancel,close")]
    [InlineData(5, "confirm,cancel")]
    [InlineData(6, "")]
    public void Each_button_set_shows_its_buttons_and_each_button_runs_its_action_then_hides_the_dialog(int type, string shown)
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
            Show("Body", (UIPAlertDialog.BtnType)type);
            Buttons(dialog)[name].Press();
            Assert.Equal(name, ran[^1]);
            Assert.False(dialog.SceneObject.ActiveSelf);
        }

        Assert.Equal(expected.Length, ran.Count);
    }

    [Fact]
    public void A_null_action_is_allowed_and_the_button_still_hides_the_dialog()
    {
        UIPAlertDialog.ShowDialog("Body", UIPAlertDialog.BtnType.ConfirmCancel, "T", "Y", "N", null, null, () => ran.Add("confirm"));
        world.Step();

        UIPAlertDialog.g_Instance!.btnCancel!.Press();

        Assert.Empty(ran);
        Assert.False(UIPAlertDialog.g_Instance.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_showing_replaces_texts_buttons_and_actions_of_the_first()
    {
        var first = Show("First", UIPAlertDialog.BtnType.ConfirmCancel, "first ");
        var second = Show("Second", UIPAlertDialog.BtnType.Confirm, "second ");

        Assert.Same(first, second);
        Assert.Single(world.Canvas.GetComponentsInChildren<UIPAlertDialog>(true));
        Assert.Equal("Second", second.txtContent!.Content);
        Assert.False(second.btnCancel!.SceneObject.ActiveSelf);

        second.btnConfirm!.Press();

        Assert.Equal(new[] { "second confirm" }, ran);
    }

    [Fact]
    public void After_a_scene_change_destroyed_the_dialog_the_next_one_is_built_under_the_new_canvas()
    {
        var old = Show("Old", UIPAlertDialog.BtnType.Confirm);
        SceneObject? canvas = null;
        SceneManager.Register("Next", _ => canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)));

        SceneManager.LoadScene("Next");
        world.Step();
        var fresh = Show("New", UIPAlertDialog.BtnType.Confirm);

        Assert.False(EngineObject.IsAlive(old));
        Assert.NotSame(old, fresh);
        Assert.Same(canvas!.Transform, fresh.Transform.Parent);
        fresh.btnConfirm!.Press();
        Assert.Equal(new[] { "confirm" }, ran);
    }

    [Fact]
    public void A_pointer_press_and_release_on_a_button_clicks_it_and_a_release_elsewhere_does_not()
    {
        var dialog = Show("Body", UIPAlertDialog.BtnType.ConfirmCancel);
        var corners = new Vector3[4];
        ((RectTransform)dialog.btnConfirm!.Transform).GetWorldCorners(corners);
        var centre = new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f);

        Click(centre, new Vector2(5f, 5f));
        Assert.Empty(ran);
        Assert.True(dialog.SceneObject.ActiveSelf);

        Click(centre, centre);
        Assert.Equal(new[] { "confirm" }, ran);
        Assert.False(dialog.SceneObject.ActiveSelf);
    }

    private void Click(Vector2 down, Vector2 up)
    {
        Input.FeedMousePosition(down);
        Input.FeedMouseButton(0, true);
        world.Step();
        Input.FeedMousePosition(up);
        Input.FeedMouseButton(0, false);
        world.Step();
    }
}
