using Engine;
using Engine.Demos;
using Engine.UI;

namespace Kit.Tests.UI;

/// <summary>A design-size screen (720 x 1560, canvas scale 1, screen centre (360, 780)) and the frame driver for UI graphics tests.</summary>
internal sealed class ShapeCanvas
{
    public static readonly Vector2 Centre = new(360, 780);

    private readonly EngineLoop loop;

    public ShapeCanvas(EngineLoop loop, bool buildCanvas = true)
    {
        this.loop = loop;
        // Tests switch to edit mode or other screens; every test starts from the playing design screen.
        AppFacts.IsPlaying = true;
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        if (buildCanvas)
        {
            Root = DemoKit.Canvas().Transform;
        }
    }

    public Transform Root { get; } = null!;

    public T Add<T>(Vector2 size, Vector2 position = default, Transform? parent = null) where T : Component =>
        DemoKit.Add<T>(parent ?? Root, typeof(T).Name, size, position);

    public void Step() => loop.Step(0.016f);

    public void Click(Vector2 screenPoint)
    {
        Input.FeedMousePosition(screenPoint);
        Step();
        Input.FeedMouseButton(0, true);
        Step();
        Input.FeedMouseButton(0, false);
        Step();
    }

    public static Vector2[] Positions(UIMesh mesh) => mesh.Vertices.ToArray().Select(v => new Vector2(v.position.x, v.position.y)).ToArray();
}
