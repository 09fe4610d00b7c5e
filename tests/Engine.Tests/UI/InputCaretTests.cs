/*
 * Checks an input field's caret through whole frames: where it stands, when it shows and that it
 * blinks while idle. Field builds a field with a text label and selects it, which starts the edit.
 * The tests then feed input, step the loop and compare the caret with the edges of the glyph quads
 * that QuadEdge reads from the label's mesh.
 */
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputCaretTests
{
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();

    private void Step(float dt = 0.016f) => loop.Step(dt);

    private (InputField Field, Text Label) Field()
    {
        var g = scene.Add<CountingGraphic>("field", new Vector2(300, 60));
        var field = g.SceneObject.AddComponent<InputField>()!;
        var label = scene.Add<Text>("label", new Vector2(300, 60), g.Transform);
        label.Font = DemoKit.Font;
        label.FontSize = 28;
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        Step();
        EventSystem.Current.SetSelectedObject(g.SceneObject);
        return (field, label);
    }

    /// <summary>
    /// Counts four vertices per character, so quad 1 is vertices 4 to 7, and returns their largest
    /// or smallest x.
    /// </summary>
    private static float QuadEdge(Text label, int quad, bool right)
    {
        var v = label.Mesh.Vertices.ToArray();
        var xs = Enumerable.Range(quad * 4, 4).Select(i => v[i].position.x).ToArray();
        return right ? xs.Max() : xs.Min();
    }

    [Fact]
    public void TheCaretFollowsTypingAndArrowKeysAndShowsOnlyWhileEditing()
    {
        var (field, label) = Field();
        Step();
        var caret = field.Caret!;
        Assert.True(caret.IsShown);
        Assert.True(caret.CaretRect.x < label.RectTransform.Rect.xMin + 1f);

        Input.FeedText("ab");
        Step();
        Step();
        Assert.Equal(QuadEdge(label, 1, right: true), caret.CaretRect.x, 2);

        Input.FeedKey(KeyCode.LeftArrow, true);
        Step();
        Input.FeedKey(KeyCode.LeftArrow, false);
        Step();
        Assert.Equal(1, field.CaretPosition);
        // One Left moves the caret from 2 to 1, which is the left edge of "b".
        Assert.Equal(QuadEdge(label, 1, right: false), caret.CaretRect.x, 2);
        Assert.Equal(4, caret.Mesh.VertexCount);

        field.DeactivateInputField();
        Step();
        Assert.False(caret.IsShown);
        Assert.Equal(0, caret.Mesh.VertexCount);
    }

    [Fact]
    public void AnIdleCaretBlinks()
    {
        var (field, _) = Field();
        Step();
        var seen = new HashSet<bool>();
        // Twelve steps of 0.2 seconds cover 2.4 seconds without input, in which both states must
        // turn up.
        for (var i = 0; i < 12; i++)
        {
            Step(0.2f);
            seen.Add(field.Caret!.IsShown);
        }

        Assert.Equal(new HashSet<bool> { true, false }, seen);
    }
}
