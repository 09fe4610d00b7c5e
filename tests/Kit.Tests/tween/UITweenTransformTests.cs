/*
 * Checks what the rectangle tweens write to a RectTransform for a given factor or elapsed time.
 * Most tests hang a tween on an image from NewRect and drive it in one of two ways: Sample applies
 * a factor directly with no time passing, while Begin starts a timed tween that the EngineLoop
 * field then steps forward. Results are read back from the rectangle itself, with AssertNear
 * absorbing rounding. The demo test builds a whole scene and follows it through both legs of its
 * ping-pong.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;
using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Tween;

/// <summary>Position, anchored position, rotation, scale and size tweens on rectangles.</summary>
public class UITweenTransformTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight steps add up to exactly one second and
    /// midpoints fall on a frame.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own loop.
    /// </summary>
    private readonly EngineLoop loop = new();

    private static RectTransform NewRect(Vector2 size)
    {
        var canvas = DemoKit.Canvas();
        return DemoKit.Add<Image>(canvas.Transform, "rect", size, Vector2.Zero).RectTransform;
    }

    /// <summary>
    /// The tween starts from angle 0. Angle by angle, half of 270 is 135 and a third is 90. The
    /// quaternion way takes the shorter arc from 0 to -90, so its halfway point is -45, read back
    /// as 315, and its end is -90, read back as 270.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 135f)]
    [InlineData(false, 1f / 3f, 90f)]
    [InlineData(true, 0.5f, 315f)]
    [InlineData(true, 1f, 270f)]
    public void RotationTurnsAngleByAngleOrTheShortWay(bool quaternionLerp, float factor, float expectedZ)
    {
        var rt = NewRect(new Vector2(10, 10));
        var tween = rt.SceneObject.AddComponent<UITweenRotation>()!;
        tween.to = new Vector3(0, 0, 270);
        tween.quaternionLerp = quaternionLerp;
        tween.Sample(factor, false);
        Assert.Equal(expectedZ, rt.LocalEulerAngles.z, 2);
    }

    [Fact]
    public void RotationPrefersItsTargetAndResolvesItOnEveryRead()
    {
        var own = NewRect(new Vector2(10, 10));
        var other = NewRect(new Vector2(10, 10));
        var tween = own.SceneObject.AddComponent<UITweenRotation>()!;
        tween.to = new Vector3(0, 0, 90);
        tween.target = other;
        tween.SetCurrentValueToEnd();
        Assert.Equal(90f, other.LocalEulerAngles.z, 3);
        Assert.Equal(0f, own.LocalEulerAngles.z);
        // Clearing the target must bring back the tween's own rectangle on the next read; a
        // reference cached from the earlier target would fail here.
        tween.target = null;
        Assert.Same(own, tween.cacheRectTransfrom);
    }

    [Fact]
    public void ScaleWithOutBackOvershootsItsEndBeforeSettling()
    {
        var rt = NewRect(new Vector2(10, 10));
        var tween = UITweenScale.Begin(rt.SceneObject, 1f, 2f)!;
        tween.easeType = EaseType.OutBack;
        var peak = 0f;
        // Seventy steps of 1/64 s last about 1.09 s, just past the one-second duration, so the
        // loop sees both the overshoot and the settled end. The peak near 2.1 is 10 percent of the
        // 1 to 2 span beyond the end.
        for (var i = 0; i < 70; i++)
        {
            loop.Step(1f / 64f);
            peak = MathF.Max(peak, rt.LocalScale.x);
        }

        Assert.InRange(peak, 2.09f, 2.11f);
        Assert.Equal(new Vector3(2, 2, 2), rt.LocalScale);
        Assert.Equal(Vector3.One, tween.from);
    }

    [Fact]
    public void UniformScaleKeepsItsNumberForUnevenEndsAndWritesItBackWhenSwitchedOff()
    {
        var tween = NewRect(new Vector2(10, 10)).SceneObject.AddComponent<UITweenScale>()!;
        tween.from = new Vector3(1, 2, 1);
        tween.to = new Vector3(3, 3, 3);
        tween.uniform = true;
        // The even end (3, 3, 3) gives the number 3, while the uneven from (1, 2, 1) leaves
        // uniformFrom at 1.
        Assert.Equal((1f, 3f), (tween.uniformFrom, tween.uniformTo));

        tween.from = new Vector3(4, 4, 4);
        tween.uniformTo = 5f;
        Assert.Equal(new Vector3(5, 5, 5), tween.to);

        // Setting the same value again changes nothing.
        tween.uniform = true;
        Assert.Equal(1f, tween.uniformFrom);

        // Switching off spreads the single numbers over all axes, so the (4, 4, 4) written to from
        // in the meantime is lost to uniformFrom's 1.
        tween.uniform = false;
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(5, 5, 5)), (tween.from, tween.to));
    }

    [Fact]
    public void SizeSetsWidthThenHeightUnderTheCurrentAnchors()
    {
        var rt = NewRect(new Vector2(100, 50));
        var parent = (RectTransform)rt.Parent!;
        // With the anchors apart horizontally, the width is half the parent's width plus
        // SizeDelta.x, so SizeDelta alone is not the size. The tween has to solve for the delta
        // that gives the wanted width, and must leave the anchors alone.
        rt.AnchorMin = new Vector2(0.25f, 0.5f);
        rt.AnchorMax = new Vector2(0.75f, 0.5f);
        rt.SizeDelta = new Vector2(-200f, 50f);
        var tween = rt.SceneObject.AddComponent<UITweenSize>()!;
        tween.from = new Vector2(100, 40);
        tween.to = new Vector2(300, 80);
        tween.Sample(0.5f, false);
        Assert.Equal((200f, 60f), (rt.Rect.width, rt.Rect.height));
        Assert.Equal(200f - (parent.Rect.width * 0.5f), rt.SizeDelta.x, 3);
        Assert.Equal((new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f)), (rt.AnchorMin, rt.AnchorMax));
        Assert.Equal(new Vector3(200, 60, 0), tween.value);
    }

    [Fact]
    public void SizeScaleFactorsAreRelativeToTheSizeAtCreation()
    {
        var rt = NewRect(new Vector2(100, 50));
        var tween = rt.SceneObject.AddComponent<UITweenSize>()!;
        Assert.Equal(new Vector2(100, 50), tween.start);
        Assert.True(tween.scale);

        tween.scaleTo = new Vector2(2f, 3f);
        Assert.Equal(new Vector2(200, 150), tween.to);

        // While scale is on, the factors own the ends: this direct write is replaced when scale
        // goes off, and from becomes the start size (100, 50) again.
        tween.from = new Vector2(50, 100);
        tween.scale = false;
        Assert.Equal((new Vector2(100, 50), new Vector2(200, 150)), (tween.from, tween.to));

        // With scale off the ends are plain sizes, and switching it on divides them by the start:
        // 25 / 100 = 0.25 and 25 / 50 = 0.5.
        tween.from = new Vector2(25, 25);
        tween.scale = true;
        Assert.Equal(new Vector2(0.25f, 0.5f), tween.scaleFrom);

        // In the editor the start is the current size, and it is kept.
        rt.SizeDelta = new Vector2(40, 40);
        AppFacts.IsPlaying = false;
        Assert.Equal(new Vector2(40, 40), tween.start);
        AppFacts.IsPlaying = true;
        Assert.Equal(new Vector2(40, 40), tween.start);
    }

    /// <summary>
    /// Each name picks a case in the switch below; "rotation" has none of its own and takes the
    /// default branch, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> BeginKinds => new() { "position", "anchor", "scale", "size", "rotation" };

    [Theory]
    [MemberData(nameof(BeginKinds))]
    public void BeginStartsFromWhereTheObjectIsAndReachesTheEnd(string kind)
    {
        var rt = NewRect(new Vector2(100, 50));
        rt.LocalPosition = new Vector3(10, 20, 0);
        rt.LocalScale = new Vector3(2, 2, 2);
        rt.LocalEulerAngles = new Vector3(0, 0, 30);
        // A delegate rather than a value, because the same property is read three times as the
        // tween moves.
        Func<Vector3> read;
        Vector3 start;
        Vector3 end;
        switch (kind)
        {
            case "position":
                start = rt.LocalPosition;
                end = new Vector3(90, 20, 0);
                UITweenPosition.Begin(rt.SceneObject, 1f, end);
                read = () => rt.LocalPosition;
                break;
            case "anchor":
                start = new Vector3(rt.AnchoredPosition.x, rt.AnchoredPosition.y, 0);
                end = new Vector3(-30, 40, 7);
                UITweenAnchorPosition.Begin(rt.SceneObject, 1f, end);
                // An anchored position has no depth, so the 7 passed as z cannot be read back and
                // is dropped from the expected end.
                end.z = 0f;
                read = () => new Vector3(rt.AnchoredPosition.x, rt.AnchoredPosition.y, 0);
                break;
            case "scale":
                start = rt.LocalScale;
                end = new Vector3(4, 1, 1);
                UITweenScale.Begin(rt.SceneObject, 1f, end);
                read = () => rt.LocalScale;
                break;
            case "size":
                start = new Vector3(100, 50, 0);
                end = new Vector3(300, 150, 0);
                UITweenSize.Begin(rt.SceneObject, 1f, new Vector2(300, 150));
                read = () => new Vector3(rt.Rect.width, rt.Rect.height, 0);
                break;
            default:
                start = new Vector3(0, 0, 30);
                end = new Vector3(0, 0, 90);
                UITweenRotation.Begin(rt.SceneObject, 1f, Quaternion.Euler(end), false);
                read = () => rt.LocalEulerAngles;
                break;
        }

        AssertNear(start, read());
        // Four steps make 0.5 s of the one-second tween, hence the plain average of start and end:
        // x 10 to 90 stands at 50. The ten steps after that run well past the end, so the last
        // check also shows that the value stays there.
        loop.Run(4, Dt);
        AssertNear((start + end) * 0.5f, read());
        loop.Run(10, Dt);
        AssertNear(end, read());
    }

    [Fact]
    public void AnObjectWithoutARectangleLogsAnErrorInsteadOfMoving()
    {
        var errors = new List<LogEntry>();
        Log.Subscribe(errors.Add);
        try
        {
            var go = new SceneObject("plain");
            go.Transform.LocalPosition = new Vector3(1, 2, 3);
            var tween = go.AddComponent<UITweenPosition>()!;
            tween.value = new Vector3(5, 5, 5);
            Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
            Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("RectTransform"));
        }
        finally
        {
            // This creates a second delegate, but delegates with the same target and method
            // compare equal, so it removes the one subscribed above. The finally block does so
            // even when an assertion fails.
            Log.Unsubscribe(errors.Add);
        }
    }

    [Fact]
    public void TheDemoScenePingPongsEveryTween()
    {
        new UITweenDemo().Build();
        var position = SceneObject.Find("Canvas/Position")!.GetComponent<UITweenPosition>()!;
        var alpha = SceneObject.Find("Canvas/Alpha")!.GetComponent<UITweenAlpha>()!;
        var size = SceneObject.Find("Canvas/Size")!.Transform as RectTransform;
        // One leg takes two seconds: eight steps reach the middle, eight more the end, and the
        // next sixteen come back to the start.
        loop.Run(8, Dt);
        AssertNear(new Vector3(-160, 180, 0), position.value);
        Assert.Equal(0.55f, alpha.SceneObject.GetComponent<Image>()!.Color.a, 4);
        loop.Run(8, Dt);
        AssertNear(position.to, position.value);
        Assert.Equal(520f, size!.Rect.width, 2);
        loop.Run(16, Dt);
        AssertNear(position.from, position.value);
        Assert.Equal(Direction.Reverse, position.direction);
        Assert.Equal(160f, size.Rect.width, 2);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The length of the difference is compared, with no wrapping of angles: 359.99 and 0
        // degrees would count as far apart. The rotation case stays between 30 and 90, clear of
        // that seam.
        Assert.True((expected - actual).Magnitude < 0.01f, $"expected {expected}, got {actual}");
    }
}
