using Engine;

namespace Kit.Tests.UI;

/// <summary>Drives the mouse through whole frames over a 720 x 1560 screen, so design and screen pixels agree.</summary>
internal sealed class InteractionPointer
{
    public static readonly Vector2 Centre = new(360, 780);

    private readonly EngineLoop loop;

    public InteractionPointer(EngineLoop loop)
    {
        this.loop = loop;
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
    }

    /// <summary>The screen point of a design position relative to the canvas centre.</summary>
    public static Vector2 At(float x, float y) => Centre + new Vector2(x, y);

    public void Step(float dt = 0.016f) => loop.Step(dt);

    public void MoveTo(Vector2 p)
    {
        Input.FeedMousePosition(p);
        Step();
    }

    public void Press()
    {
        Input.FeedMouseButton(0, true);
        Step();
    }

    public void Release()
    {
        Input.FeedMouseButton(0, false);
        Step();
    }

    public void Click(Vector2 p)
    {
        MoveTo(p);
        Press();
        Release();
    }
}
