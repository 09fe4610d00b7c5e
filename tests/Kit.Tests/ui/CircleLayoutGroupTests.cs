/*
 * Tests how CircleLayoutGroup spreads its children over a circle or an arc and how it fills in the
 * angles that were not given. The constructor puts a group of radius 100 under a canvas; a test
 * sets the angles, adds children through Children and steps the loop once so that the layout pass
 * runs. Degrees then turns the positions back into angles for comparison.
 */
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;
using static DuzeRuv.DERIZed.CircleLayoutGroup;

namespace Kit.Tests.UI;

public class CircleLayoutGroupTests
{
    private readonly EngineLoop loop = new();
    private readonly CircleLayoutGroup group;

    public CircleLayoutGroupTests()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("Group", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        group = so.AddComponent<CircleLayoutGroup>()!;
        group.radius = 100;
    }

    /// <summary>
    /// ToArray is essential: Select is lazy, and without it each pass over the result would create
    /// another set of children.
    /// </summary>
    private RectTransform[] Children(int n) => Enumerable.Range(0, n).Select(i =>
    {
        var so = new SceneObject("c" + i, typeof(RectTransform));
        so.Transform.SetParent(group.Transform, worldPositionStays: false);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(10, 10);
        return (RectTransform)so.Transform;
    }).ToArray();

    /// <summary>
    /// Atan2 gives -180 to 180, so negative angles gain 360: -90 reads as 270. Rounding comes
    /// first, so a tiny -0.001 becomes zero and not 359.999, and adding 0f turns negative zero into
    /// plain zero.
    /// </summary>
    private static float[] Degrees(IEnumerable<RectTransform> children) =>
        children.Select(c => MathF.Round(MathF.Atan2(c.LocalPosition.y, c.LocalPosition.x) * 180f / MathF.PI, 2))
            .Select(d => d < 0f ? d + 360f : d + 0f).ToArray();

    /// <summary>
    /// A full circle has as many gaps as children, an arc one fewer. In total mode the average is
    /// total / gaps and the centre is init + total / 2: 90 over 2 gaps from 30 gives 45 and 75. In
    /// average mode the total is average x gaps and init is centre - total / 2: 30 x 3 = 90,
    /// starting at 90 - 45 = 45. Whole turns come off, so 720 becomes 360 and an init of 370
    /// becomes 10.
    /// </summary>
    [Theory]
    [InlineData(LayoutMode.total, 4, 360f, 0f, 0f, 0f, new[] { 0f, 90f, 180f, 270f }, 4, 360f, 0f, 90f, 180f)]
    [InlineData(LayoutMode.total, 3, 180f, 0f, 0f, 0f, new[] { 0f, 90f, 180f }, 2, 180f, 0f, 90f, 90f)]
    [InlineData(LayoutMode.total, 3, 90f, 30f, 0f, 0f, new[] { 30f, 75f, 120f }, 2, 90f, 30f, 45f, 75f)]
    [InlineData(LayoutMode.average, 4, 0f, 0f, 30f, 90f, new[] { 45f, 75f, 105f, 135f }, 3, 90f, 45f, 30f, 90f)]
    [InlineData(LayoutMode.average, 3, 0f, 0f, 90f, 180f, new[] { 45f, 135f, 225f }, 3, 270f, 45f, 90f, 180f)]
    [InlineData(LayoutMode.average, 4, 0f, 0f, 200f, 90f, new[] { 0f, 0f, 0f, 0f }, 3, 480f, -150f, 160f, 90f)]
    [InlineData(LayoutMode.total, 4, 720f, 0f, 0f, 0f, new[] { 0f, 90f, 180f, 270f }, 4, 360f, 0f, 90f, 180f)]
    [InlineData(LayoutMode.total, 2, 90f, 370f, 0f, 0f, new[] { 10f, 100f }, 1, 90f, 10f, 90f, 55f)]
    public void ChildrenSitOnTheArcAndTheModeDerivesTheOtherAngles(
        LayoutMode mode, int n, float total, float init, float average, float centre,
        float[] expectedDegrees, int gaps, float totalAfter, float initAfter, float averageAfter, float centreAfter)
    {
        group.mode = mode;
        group.totalAngle = total;
        group.initAngle = init;
        group.averageAngle = average;
        group.centerAngle = centre;
        var children = Children(n);

        loop.Step(0.02f);

        Assert.Equal((gaps, totalAfter, initAfter, averageAfter, centreAfter),
            (group.divideCount, group.totalAngle, group.initAngle, group.averageAngle, group.centerAngle));
        // This tests the row's input, so the row with 200 checks only the derived angles and not
        // the places.
        if (average <= 180f)
        {
            Assert.Equal(expectedDegrees, Degrees(children));
            Assert.All(children, c => Assert.Equal(100f, new Vector2(c.LocalPosition.x, c.LocalPosition.y).Magnitude, 3));
        }
    }

    [Fact]
    public void ASingleChildOnAPartialArcHasNoGapIsNotPlacedAndLaterPassesStillFinish()
    {
        group.totalAngle = 90f;
        group.averageAngle = 30f;
        var child = Children(1)[0];
        child.AnchoredPosition = new Vector2(7, 8);

        loop.Step(0.02f);
        group.radius = 50f;
        loop.Step(0.02f);

        // One child on an arc means zero gaps. Nothing can be divided by that, so the average
        // keeps its 30 and the child its position, while the centre is still worked out as 90 / 2.
        Assert.Equal(0, group.divideCount);
        Assert.Equal(new Vector2(7, 8), child.AnchoredPosition);
        Assert.Equal(30f, group.averageAngle);
        Assert.Equal(45f, group.centerAngle);
    }

    [Fact]
    public void AnAngleTooLargeForATurnToRegisterDoesNotHangTheLayout()
    {
        // At this size a float cannot register a change of 360: 1e30f - 360f is 1e30f again, so
        // taking off turns one by one would never end.
        group.totalAngle = 1e30f;
        Children(3);

        loop.Step(0.02f);

        Assert.Equal(1e30f, group.totalAngle);
    }

    [Fact]
    public void InactiveChildrenAndChildrenIgnoringLayoutAreLeftOut()
    {
        group.totalAngle = 180f;
        var children = Children(4);
        children[1].SceneObject.SetActive(false);
        children[2].SceneObject.AddComponent<LayoutElement>()!.IgnoreLayout = true;

        loop.Step(0.02f);

        // Two of the four children count, which leaves one gap of 180 degrees between the first
        // and the last.
        Assert.Equal(1, group.divideCount);
        Assert.Equal(new[] { 0f, 180f }, Degrees(new[] { children[0], children[3] }));
    }

    [Fact]
    public void TheDemoRingTurnsAndTheArcStaysCentredOnNinetyDegrees()
    {
        var demo = new CircleLayoutGroupDemo();
        demo.Build();
        loop.Step(0.02f);
        var ring = demo.Ring!;
        var arc = demo.Arc!;
        var ringChildren = Enumerable.Range(0, 8).Select(i => (RectTransform)ring.Transform.GetChild(i)).ToArray();
        var before = Degrees(ringChildren);
        Assert.Equal(45f, before[1] - before[0], 1);

        // Fifty steps of 0.02 s make one second, in which the ring turns by about 10 degrees.
        for (var i = 0; i < 50; i++)
        {
            loop.Step(0.02f);
        }

        var after = Degrees(ringChildren);
        Assert.InRange(after[0] - before[0], 9f, 11f);
        // Six children 25 degrees apart span 125, so the arc starts at 90 - 62.5 = 27.5.
        Assert.Equal(new[] { 27.5f, 52.5f, 77.5f, 102.5f, 127.5f, 152.5f },
            Degrees(Enumerable.Range(0, 6).Select(i => (RectTransform)arc.Transform.GetChild(i))));
    }
}
