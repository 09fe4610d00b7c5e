/*
 * Checks that UIEmpty produces no vertices and still receives pointer presses when RaycastTarget
 * is on, by feeding mouse input to a small canvas and counting presses in a handler on the same
 * object.
 */
using Engine;
using Engine.UI;

namespace Shell.Tests.Launcher;

public class UIEmptyTests
{
    private readonly EngineLoop loop = new();

    private sealed class Presses : Behaviour, IPointerDownHandler
    {
        public int Count { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Count++;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheLaunchersEmptyGraphicDrawsNothingYetTakesPresses(bool raycastTarget, int expected)
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("hit", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(200, 100);
        var empty = so.AddComponent<MyGame.Component.UIEmpty>()!;
        empty.RaycastTarget = raycastTarget;
        var presses = so.AddComponent<Presses>()!;
        loop.Step(0.016f);

        // The screen centre is (360, 780) and the rectangle reaches 100 by 50 from it, so an
        // offset of 90 and 40 lies just inside a corner.
        Input.FeedMousePosition(new Vector2(360 + 90, 780 - 40));
        loop.Step(0.016f);
        // Press and release are fed in separate frames, so each is seen as its own change.
        Input.FeedMouseButton(0, true);
        loop.Step(0.016f);
        Input.FeedMouseButton(0, false);
        loop.Step(0.016f);

        Assert.Equal(0, empty.Mesh.VertexCount);
        Assert.Equal(expected, presses.Count);
    }
}
