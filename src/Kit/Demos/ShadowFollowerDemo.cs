using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;

namespace DuzeRuv.Demos;

/// <summary>
/// A skinned figure walks a circle on a floor. A soft blob shadow follows its root bone on the ground, keeping its
/// own height, and a line from the top of a post keeps its far end on the figure's head.
/// </summary>
public sealed class ShadowFollowerDemo : DemoScene
{
    /// <summary>Radius of the figure's circle.</summary>
    public const float Radius = 1.6f;

    public override string Title => "Kit: shadow follower and line follow";

    public ShadowFollower Follower { get; private set; } = null!;

    public LineRendererFollow Line { get; private set; } = null!;

    public SceneObject Figure { get; private set; } = null!;

    public override void Build()
    {
        DemoKit.MainCamera(new Vector3(0f, 6.5f, -8.5f), new Vector3(0f, 0.4f, 0.6f));
        DemoKit.Sun();
        DemoKit.Cube("Floor", new Vector3(0f, -0.05f, 0f), new Vector3(5f, 0.1f, 6f), new Color(0.6f, 0.62f, 0.58f, 1f));

        Figure = SkinnedFigure.Create("Walker", new Color(0.35f, 0.6f, 0.95f, 1f));
        Figure.AddComponent<Circle>();
        Figure.AddComponent<UnitManager>();
        var body = Figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        body.SceneObject.AddComponent<UnitRenderer>();

        var blob = Primitive.Create(PrimitiveType.Quad, "Blob shadow");
        blob.SetActive(false);
        blob.Transform.Position = new Vector3(0f, 0.02f, 0f);
        blob.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        blob.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        var shade = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTransparent)!) { Name = "Blob shadow" };
        shade.MainTexture = Primitive.DefaultParticleMaterial.MainTexture;
        shade.Color = new Color(0f, 0f, 0f, 0.6f);
        blob.GetComponent<MeshRenderer>()!.SharedMaterial = shade;
        Follower = blob.AddComponent<ShadowFollower>()!;
        blob.AddComponent<BindWhenStarted>()!.unit = Figure.GetComponent<UnitManager>();
        blob.SetActive(true);

        var post = DemoKit.Cube("Post", new Vector3(-2f, 1f, 2.2f), new Vector3(0.15f, 2f, 0.15f), new Color(0.8f, 0.7f, 0.5f, 1f));
        // A mesh renderer and a line renderer cannot share an object: the line hangs from a child.
        var holder = new SceneObject("Line", typeof(LineRenderer));
        holder.Transform.SetParent(post.Transform, worldPositionStays: false);
        var renderer = holder.GetComponent<LineRenderer>()!;
        renderer.StartColor = new Color(1f, 0.9f, 0.2f, 1f);
        renderer.EndColor = new Color(1f, 0.3f, 0.2f, 1f);
        Line = holder.AddComponent<LineRendererFollow>()!;
        Line.render = renderer;
        Line.followObj = Figure.Transform.Find("Hips/Chest/Head")?.SceneObject;
        Line.firstPos = new Vector3(-2f, 2f, 2.2f);

        var canvas = DemoKit.Canvas();
        DemoKit.Label(canvas.Transform, "ShadowFollower · LineRendererFollow", new Vector2(700, 80), new Vector2(0, 660), 38, Color.White);
    }

    /// <summary>
    /// Hands the unit to the follower once the unit has collected its parts (they join it when they start), as a
    /// game does when it spawns the unit's shadow after the unit.
    /// </summary>
    public sealed class BindWhenStarted : Behaviour
    {
        public UnitManager? unit;

        protected override void LateUpdate()
        {
            if (unit is not null && unit.listUnitRenderers.Count > 0 && GetComponent<ShadowFollower>() is { } follower)
            {
                follower.unitManager = unit;
                Enabled = false;
            }
        }
    }

    /// <summary>Walks its object round a circle about the origin, facing the way it goes.</summary>
    public sealed class Circle : Behaviour
    {
        protected override void Update()
        {
            var a = Clock.Time * 0.6f;
            Transform.Position = new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
            Transform.Rotation = Quaternion.Euler(0f, -a * Mathx.Rad2Deg, 0f);
        }
    }
}
