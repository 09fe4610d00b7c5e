/*
 * Drives GDropDown both by simulated mouse clicks and by setting its toggle and selection
 * directly. The test runner builds a new instance for each test, so each one starts with its own
 * loop and canvas, while screen size and mouse input are static engine state. Tests create a
 * drop-down through the demo's builder, step whole frames so that input, layout and item building
 * take place, and then read the caption, the shown items and the mask. While open, the list and
 * its mask hang under the canvas; closing returns both to the drop-down.
 */
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class GDropDownTests
{
    // Caption centre on screen; the list below it shows entry i at y = 915 − 50 i.
    private static readonly Vector2 CaptionPoint = new(360, 980);
    /// <summary>
    /// Well clear of the caption and of the entries at x = 360, so a click here meets only the
    /// full-screen mask.
    /// </summary>
    private static readonly Vector2 MaskOnly = new(60, 100);

    private readonly EngineLoop loop = new();
    private readonly SceneObject canvas;

    /// <summary>
    /// With the screen at 720 x 1560 the centre is (360, 780); the fixed click points in this class
    /// hold only for that size.
    /// </summary>
    public GDropDownTests()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
    }

    /// <summary>
    /// Entry(1) is (360, 865) and Entry(2) is (360, 815).
    /// </summary>
    private static Vector2 Entry(int i) => new(360, 915 - (50 * i));

    /// <summary>
    /// The offset of 200 above the screen centre at y = 780 puts the caption at y = 980, which is
    /// CaptionPoint; change both together.
    /// </summary>
    private GDropDown Make(int selected, params string[] options) =>
        GDropDownDemo.CreateDropDown(canvas.Transform, new Vector2(0, 200), options, selected);

    private static string Shown(GDropDown d) => d.CaptionText!.Content;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            loop.Step(0.016f);
        }
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the engine sees the pointer arrive
    /// before the button changes. A click therefore costs three frames.
    /// </summary>
    private void Click(Vector2 p)
    {
        Input.FeedMousePosition(p);
        Step();
        Input.FeedMouseButton(0, true);
        Step();
        Input.FeedMouseButton(0, false);
        Step();
    }

    /// <summary>
    /// Maps entry number, taken from the item's name, to the shown item. Hidden and destroyed
    /// children are left out. ToDictionary throws on a repeated key, so two shown items for one
    /// entry fail the test.
    /// </summary>
    private static Dictionary<string, Transform> Items(GDropDown d)
    {
        var content = d.ScrollView!.content!;
        return Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
            .Where(t => t.SceneObject.ActiveSelf && !t.IsDestroyed)
            .ToDictionary(t => t.SceneObject.Name, t => t);
    }

    [Fact]
    public void WithoutOptionsWakeUpSelectsNothingAndTheCaptionIsEmpty()
    {
        // The params array is empty here, so index 0 equals the option count and stands for
        // "nothing selected".
        var d = Make(0);
        Step();

        Assert.Equal(0, d.selectIndex);
        Assert.Equal("", d.selectValue);
        Assert.Equal("", Shown(d));
        Assert.False(d.CaptionToggle!.IsOn);
        Assert.False(d.ScrollView!.SceneObject.ActiveSelf);
        Assert.Same(d.Transform, d.ScrollView.Transform.Parent);
    }

    /// <summary>
    /// The allowed range is 0 to the option count inclusive: with three options, 3 is the empty
    /// position after the last one. So -5 becomes 0, 10 becomes 3, and both caption and value read
    /// as "" at 3.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, "a")]
    [InlineData(1, 1, "b")]
    [InlineData(3, 3, "")]
    [InlineData(10, 3, "")]
    public void SelectionIsClampedToTheOptionsAndTheirCountAndAlwaysRaisesTheEvent(int wanted, int index, string caption)
    {
        var d = Make(0, "a", "b", "c");
        var raised = new List<int>();
        d.onValueChanged.AddListener(raised.Add);
        // Adding 100 tells the delegate's calls from the listener's in the shared list. For index
        // 1 the expected order is 1, 101, 1, 101, so the listener runs before the delegate.
        d.OnValueChanged = i => raised.Add(100 + i);

        d.selectIndex = wanted;
        // The repeated assignment changes nothing, yet must raise both callbacks again.
        d.selectIndex = wanted;

        Assert.Equal(index, d.selectIndex);
        Assert.Equal(caption, Shown(d));
        Assert.Equal(caption, d.selectValue);
        Assert.Equal(new[] { index, 100 + index, index, 100 + index }, raised);
    }

    [Fact]
    public void TheCaptionOpensTheListAboveAMaskAndAClickOnTheMaskClosesIt()
    {
        var d = Make(1, "Apple", "Banana", "Cherry");
        Step();
        var flag = d.Flag!;

        Click(CaptionPoint);
        // Items are built some frames after the list first appears, so reading them straight after
        // the click could find none.
        Step(3);

        Assert.True(d.CaptionToggle!.IsOn);
        var mask = canvas.Transform.Find("Pointer Mask")!;
        Assert.True(mask.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(720, 1560), ((RectTransform)mask).SizeDelta);
        // Later siblings are drawn above earlier ones and take the pointer first. The list must
        // come last and the mask just before it, or the mask would swallow clicks on the entries.
        Assert.Equal(new[] { "Pointer Mask", "Options" }, new[] { canvas.Transform.GetChild(canvas.Transform.ChildCount - 2).SceneObject.Name, canvas.Transform.GetChild(canvas.Transform.ChildCount - 1).SceneObject.Name });
        Assert.Equal(180f, flag.LocalEulerAngles.z, 3);
        Assert.Equal(3u, d.ScrollView!.numItems);
        var items = Items(d);
        Assert.Equal(new[] { "0", "1", "2" }, items.Keys.Order());
        Assert.Equal("Cherry", items["2"].Find("title")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Equal(new[] { false, true, false }, new[] { "0", "1", "2" }.Select(k => items[k].Find("selected")!.SceneObject.ActiveSelf));
        // The list keeps its place on screen when it is lifted onto the canvas.
        Assert.Equal(new Vector3(360, 820, 0), d.ScrollView.Transform.Position);

        Click(MaskOnly);

        Assert.False(d.CaptionToggle.IsOn);
        // The mask was looked up while it lay on the canvas; the same object is kept and handed
        // back to the drop-down, not destroyed.
        Assert.Same(d.Transform, mask.Parent);
        Assert.False(mask.SceneObject.ActiveSelf);
        Assert.Same(d.Transform, d.ScrollView.Transform.Parent);
        Assert.False(d.ScrollView.SceneObject.ActiveSelf);
        Assert.Equal(0f, flag.LocalEulerAngles.z, 3);
        Assert.Equal(1, d.selectIndex);
    }

    [Fact]
    public void PickingAnOptionSelectsItAndClosesTheListButTheSelectedOneLeavesItOpen()
    {
        var d = Make(1, "Apple", "Banana", "Cherry");
        var raised = new List<int>();
        d.onValueChanged.AddListener(raised.Add);
        Click(CaptionPoint);
        Step(3);

        // Entry 1 is already selected, so the click neither raises the event nor closes the list,
        // and the next click can go straight to another entry.
        Click(Entry(1));
        Assert.True(d.CaptionToggle!.IsOn);
        Assert.Empty(raised);

        Click(Entry(2));
        Assert.Equal(new[] { 2 }, raised);
        Assert.Equal("Cherry", Shown(d));
        Assert.False(d.CaptionToggle.IsOn);
        Assert.False(d.ScrollView!.SceneObject.ActiveSelf);

        // Reopening shows the new selection.
        Click(CaptionPoint);
        Step();
        var items = Items(d);
        Assert.True(items["2"].Find("selected")!.SceneObject.ActiveSelf);
        Assert.False(items["1"].Find("selected")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EveryItemGetsOneWrapperAndOneClickListenerHoweverOftenItIsShown()
    {
        var d = Make(0, "a", "b", "c", "d");
        // Each round opens the list, renders its items again and closes it. A listener added on
        // every render would pile up over the rounds and make one click act several times.
        for (var i = 0; i < 3; i++)
        {
            d.CaptionToggle!.IsOn = true;
            Step(3);
            d.ScrollView!.RefreshList();
            d.CaptionToggle.IsOn = false;
        }

        // Items are read without a step: after the earlier rounds, opening must show all four at
        // once.
        d.CaptionToggle!.IsOn = true;
        var buttons = Items(d).Values.Select(t => t.SceneObject.GetComponent<Button>()!).ToList();
        Assert.Equal(4, buttons.Count);
        Assert.All(buttons, b => Assert.Equal(1, b.OnClick.ListenerCount));
    }

    [Fact]
    public void OptionsAddedWhileOpenReachTheOpenListAtOnce()
    {
        var d = Make(0, "a", "b");
        d.CaptionToggle!.IsOn = true;
        Step(3);

        // No frame is stepped after the change, so the open list has to be refreshed inside
        // AddOptions itself; ClearOptions below is held to the same rule and must not close the
        // list.
        d.AddOptions(new[] { "c", "d" });
        Assert.Equal(4u, d.ScrollView!.numItems);
        Assert.Equal(4, Items(d).Count);

        d.ClearOptions();
        Assert.Equal(0u, d.ScrollView.numItems);
        Assert.True(d.CaptionToggle.IsOn);
    }

    /// <summary>
    /// The first two rows remove the selected option: from 0 the index cannot go lower, so "b"
    /// moves into place, and from 2 it drops to 1. Removing an earlier or later option leaves index
    /// 1 and caption "b" alone, and position 5 is out of range and ignored.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "b")]
    [InlineData(2, 2, 1, "b")]
    [InlineData(1, 0, 1, "b")]
    [InlineData(1, 2, 1, "b")]
    [InlineData(1, 5, 1, "b")]
    public void RemovingTheSelectedOptionSelectsTheOneBeforeIt(int selected, int removed, int index, string caption)
    {
        var d = Make(selected, "a", "b", "c");
        d.RemoveAt(removed);

        Assert.Equal(index, d.selectIndex);
        Assert.Equal(caption, Shown(d));
    }

    [Fact]
    public void RemovingAnotherOptionKeepsTheIndexAndTheCaptionUntilTheNextSelection()
    {
        var d = Make(1, "a", "b", "c");
        // The options are now "b", "c". The caption keeps its stored text, while selectValue is
        // looked up at index 1 and so gives "c". After the clear below, index 1 lies past the end
        // and the lookup gives "".
        d.RemoveValue("a");
        Assert.Equal(1, d.selectIndex);
        Assert.Equal("b", Shown(d));
        Assert.Equal("c", d.selectValue);

        d.ClearOptions();
        Assert.Equal(1, d.selectIndex);
        Assert.Equal("b", Shown(d));
        Assert.Equal("", d.selectValue);
    }

    [Fact]
    public void SelectingByTextPicksTheFirstEqualOptionAndAnUnknownTextChangesNothing()
    {
        // The comparison is case-sensitive: "B" at 1 is passed over, and of the two equal entries
        // the one at 2 wins over the one at 3.
        var d = Make(0, "a", "B", "b", "b");
        var raised = new List<int>();
        d.onValueChanged.AddListener(raised.Add);

        d.selectValue = "x";
        d.RemoveValue("x");
        Assert.Empty(raised);
        Assert.Equal(4, d.options.Count);

        d.selectValue = "b";
        Assert.Equal(new[] { 2 }, raised);
        Assert.Equal("b", Shown(d));
    }

    [Fact]
    public void DestroyingTheDropDownTakesAnOpenListAndMaskWithIt()
    {
        var d = Make(0, "a", "b");
        d.CaptionToggle!.IsOn = true;
        // While open, list and mask are children of the canvas, so destroying the drop-down does
        // not reach them through the hierarchy; it has to destroy them itself. The references are
        // taken first because they are needed after it is gone.
        var list = d.ScrollView!.SceneObject;
        var mask = canvas.Transform.Find("Pointer Mask")!.SceneObject;

        EngineObject.Destroy(d.SceneObject);
        Step();

        Assert.False(EngineObject.IsAlive(list));
        Assert.False(EngineObject.IsAlive(mask));
        Assert.Equal(0, canvas.Transform.ChildCount);
    }

    [Fact]
    public void TheDemoOpensOnItsSelectedFruit()
    {
        var demo = new GDropDownDemo();
        demo.Build();
        loop.Run(2, 0.016f);
        var d = demo.DropDown!;
        Assert.Equal("Banana", Shown(d));

        d.CaptionToggle!.IsOn = true;
        loop.Run(3, 0.016f);

        var items = Items(d);
        // The demo offers five fruits with index 1 selected, so the last item is number 4.
        Assert.Equal(5, items.Count);
        Assert.True(items["1"].Find("selected")!.SceneObject.ActiveSelf);
        Assert.Equal("Elderberry", items["4"].Find("title")!.SceneObject.GetComponent<Text>()!.Content);
    }
}
