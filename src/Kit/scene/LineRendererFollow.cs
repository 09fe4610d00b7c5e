using Engine;
using Engine.Rendering;

/// <summary>Keeps the far end of a two-point line on a followed object; the near end stays at <see cref="firstPos"/>.</summary>
public class LineRendererFollow : Behaviour
{
    public LineRenderer? render;

    public SceneObject? followObj;

    public Vector3 firstPos;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(render) || !EngineObject.IsAlive(followObj))
        {
            Log.Info("未绑定对象！");
        }

        if (!EngineObject.IsAlive(render))
        {
            return;
        }

        render!.PositionCount = 2;
        render.SetPosition(0, firstPos);
    }

    protected override void Update()
    {
        if (EngineObject.IsAlive(render) && EngineObject.IsAlive(followObj))
        {
            render!.SetPosition(1, followObj!.Transform.Position);
        }
    }
}
