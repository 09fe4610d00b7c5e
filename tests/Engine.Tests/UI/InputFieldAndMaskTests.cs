/*
 * Drives input fields and a rect mask through the engine loop with fed keys, text, compositions
 * and clicks. Field builds a selected field, so an edit is already running when a test begins.
 * Input is queued by the feed calls and takes effect in the next step, so tests choose between one
 * frame and several by where they step. The results are read from the field's text, caret and
 * events, from the clipboard, or from the canvas draw list.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldAndMaskTests
{
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();

    private void Step() => loop.Step(0.016f);

    private InputField Field()
    {
        var g = scene.Add<CountingGraphic>("field", new Vector2(300, 60));
        var field = g.SceneObject.AddComponent<InputField>()!;
        field.TextComponent = scene.Add<Text>("label", new Vector2(300, 60), g.Transform);
        Step();
        EventSystem.Current.SetSelectedObject(g.SceneObject);
        return field;
    }

    /// <summary>
    /// Spends one frame on the press and one on the release, so a key is up again before the next
    /// call presses it.
    /// </summary>
    private static void Key(EngineLoop loop, KeyCode key)
    {
        Input.FeedKey(key, true);
        loop.Step(0.016f);
        Input.FeedKey(key, false);
        loop.Step(0.016f);
    }

    [Fact]
    public void TypingARefusedCharacterAndBackspaceGiveTheExpectedTextAndCaret()
    {
        var field = Field();
        // Returning the null character refuses the typed one; any other return value is what gets
        // inserted.
        field.ValidateInput = (text, index, c) => c == '#' ? '\0' : c;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        Assert.True(field.IsFocused);

        Input.FeedText("A");
        Step();
        Assert.Equal(("A", 1), (field.Text, field.CaretPosition));

        Input.FeedText("#");
        Step();
        Assert.Equal(("A", 1), (field.Text, field.CaretPosition));

        Key(loop, KeyCode.Backspace);
        Assert.Equal((string.Empty, 0), (field.Text, field.CaretPosition));
        // The refused "#" raises no change event, so only the typed "A" and the deletion are
        // listed.
        Assert.Equal(new[] { "A", string.Empty }, changes);
        Assert.Equal(string.Empty, field.TextComponent!.Content);
    }

    [Fact]
    public void KeysAndTextOfOneFrameTakeEffectInTheOrderTheyCame()
    {
        var field = Field();
        Input.FeedText("ab");
        Step();
        // The caret starts at 0 so that End matters: "x" goes to the end giving "abx", Left moves
        // the caret from 3 to 2, and "y" goes in there, leaving "abyx" with the caret at 3.
        field.CaretPosition = 0;

        // A fast typist's "End, x, Left, y" between two frames.
        Input.FeedKey(KeyCode.End, true);
        Input.FeedKey(KeyCode.End, false);
        Input.FeedText("x");
        Input.FeedKey(KeyCode.LeftArrow, true);
        Input.FeedKey(KeyCode.LeftArrow, false);
        Input.FeedText("y");
        Step();

        Assert.Equal(("abyx", 3), (field.Text, field.CaretPosition));
    }

    [Fact]
    public void ControlKeysSelectCopyCutAndPasteThroughTheValidator()
    {
        var field = Field();
        field.ValidateInput = (text, index, c) => c == '#' ? '\0' : c;
        Input.FeedText("a#b");
        Step();
        Assert.Equal("ab", field.Text);

        // Feeds the whole chord without a step, so several chords can fall into one frame and must
        // still act in order.
        void Chord(KeyCode key)
        {
            Input.FeedKey(KeyCode.LeftControl, true);
            Input.FeedKey(key, true);
            Input.FeedKey(key, false);
            Input.FeedKey(KeyCode.LeftControl, false);
        }

        Chord(KeyCode.A);
        Chord(KeyCode.X);
        Step();
        Assert.Equal((string.Empty, "ab"), (field.Text, Clipboard.Text));

        // Pasted text passes the validator character by character, so "c#d" arrives as "cd". Two
        // pastes in one frame give "cdcd" with the caret at 4.
        Clipboard.Text = "c#d";
        Chord(KeyCode.V);
        Chord(KeyCode.V);
        Step();
        Assert.Equal(("cdcd", 4), (field.Text, field.CaretPosition));

        // A plain v is typed text, not a paste.
        Input.FeedKey(KeyCode.V, true);
        Input.FeedKey(KeyCode.V, false);
        Step();
        Assert.Equal("cdcd", field.Text);
    }

    [Fact]
    public void AnInputMethodsCompositionShowsAtTheCaretUntilItCommits()
    {
        var field = Field();
        Input.FeedText("ab");
        Step();
        field.CaretPosition = 1;

        // The composition is drawn in the label at caret index 1, between "a" and "b", while the
        // field's own text stays "ab".
        Input.FeedComposition("ni");
        Step();
        Assert.Equal(("ab", "anib"), (field.Text, field.TextComponent!.Content));

        // The empty composition ends the preview before the committed text comes in, so the label
        // does not show both.
        Input.FeedComposition(string.Empty);
        Input.FeedText("你");
        Step();
        Assert.Equal(("a你b", "a你b"), (field.Text, field.TextComponent.Content));
    }

    [Fact]
    public void AnEditedFieldTellsWhereTextIsEditedUntilTheEditEnds()
    {
        var field = Field();
        // Selecting the field in the helper is enough to publish the area; no further step is
        // needed.
        var area = Input.TextInputArea;
        Assert.NotNull(area);
        var corners = new Vector3[4];
        ((RectTransform)field.Transform).GetWorldCorners(corners);
        // Corner 0 is the lower left one, so the area is the field's world rectangle with its size
        // of 300 by 60.
        Assert.Equal((corners[0].x, corners[0].y, 300f, 60f), (area!.Value.x, area.Value.y, area.Value.width, area.Value.height));

        Input.FeedKey(KeyCode.Escape, true);
        Step();
        Assert.False(field.IsFocused);
        Assert.Null(Input.TextInputArea);
    }

    [Fact]
    public void TheValidatorSeesTextAndIndexAndTheLimitStopsTyping()
    {
        var field = Field();
        var seen = new List<(string, int, char)>();
        // The validator records the text and index as they stand before each insertion, and its
        // return value replaces the character.
        field.ValidateInput = (text, index, c) =>
        {
            seen.Add((text, index, c));
            return char.ToUpperInvariant(c);
        };
        field.CharacterLimit = 3;

        Input.FeedText("ab");
        Step();
        Key(loop, KeyCode.Home);
        Input.FeedText("cd");
        Step();

        Assert.Equal("CAB", field.Text);
        Assert.Equal(1, field.CaretPosition);
        // Home puts the caret at 0, so "c" is checked against "AB" at index 0 and makes "CAB".
        // That reaches the limit of 3, and "d" is dropped before the validator is asked.
        Assert.Equal(new[] { ("", 0, 'a'), ("A", 1, 'b'), ("AB", 0, 'c') }, seen);
    }

    [Fact]
    public void SubmitEndsTheEditAndEscapeRestoresTheText()
    {
        var field = Field();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        Input.FeedText("hi");
        Step();
        Key(loop, KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "hi" }, submitted);

        // Submit from the event system while not editing starts editing again.
        Key(loop, KeyCode.Return);
        Assert.True(field.IsFocused);
        Input.FeedText("!!");
        Step();
        Key(loop, KeyCode.Escape);
        Assert.Equal("hi", field.Text);
        // Return ends the first edit with "hi". Escape ends the second after putting back the text
        // that edit began with, so the listener gets "hi" again and not "hi!!".
        Assert.Equal(new[] { "hi", "hi" }, ended);
    }

    [Fact]
    public void ARectMaskClipsCullsAndBlocksHitsOutsideIt()
    {
        var mask = scene.Add<RectMask>("mask", new Vector2(100, 100));
        // Wider than the mask on purpose: around the centre x of 360 it spans 285 to 435, while
        // the mask spans 310 to 410.
        var inside = scene.Add<CountingGraphic>("inside", new Vector2(150, 50), mask.Transform);
        var outside = scene.Add<CountingGraphic>("outside", new Vector2(20, 20), mask.Transform);
        outside.RectTransform.AnchoredPosition = new Vector2(300, 0);
        var free = scene.Add<CountingGraphic>("free", new Vector2(20, 20));
        free.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var clicks = inside.SceneObject.AddComponent<EventRecorder>()!;
        Step();

        var entries = scene.Canvas.DrawList.Entries.ToArray();
        var e = entries.Single(x => x.Graphic == inside);
        Assert.True(e.HasClipRect);
        // The mask is 100 by 100 around the screen centre (360, 780), which puts its lower left
        // corner at (310, 730).
        Assert.Equal(new Rect(310, 730, 100, 100), e.ClipRect);
        Assert.True(e.IsVisible);
        // Its centre lies 300 to the right of the mask's, so no part of it overlaps and the entry
        // is culled.
        Assert.False(entries.Single(x => x.Graphic == outside).IsVisible);
        Assert.False(entries.Single(x => x.Graphic == free).HasClipRect);

        var pointer = new PointerScene(loop);
        // x 430 is on the graphic but beyond the mask's edge at 410, so the click must miss; x 400
        // below is inside both.
        pointer.Click(new Vector2(360 + 70, 780));
        Assert.DoesNotContain("inside:click1", clicks.Log);
        pointer.Click(new Vector2(360 + 40, 780));
        Assert.Contains("inside:click1", clicks.Log);

        // Turning the mask off must undo both effects by the next frame: the clip rectangle goes
        // and the culled child is visible again.
        mask.Enabled = false;
        Step();
        e = scene.Canvas.DrawList.Entries.ToArray().Single(x => x.Graphic == inside);
        Assert.False(e.HasClipRect);
        Assert.True(scene.Canvas.DrawList.Entries.ToArray().Single(x => x.Graphic == outside).IsVisible);
    }
}
