using System.Globalization;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A cube with a child cube two units to its right, measured with its children by its renderer's bounds, and a
/// thin wall with a collider beside the box, which the probe of the box's right face finds. Below them a
/// walking skinned figure is measured by its skinned renderer's bounds, so its box breathes with the stride.
/// </summary>
public sealed class MeshBoundsDemo : DemoScene
{
    public override string Title => "Kit: mesh bounds";

    public MeshBounds Bounds { get; private set; } = null!;

    public SceneObject Target { get; private set; } = null!;

    public SceneObject Wall { get; private set; } = null!;

    public RichText Readout { get; private set; } = null!;

    /// <summary>The box of the walking figure.</summary>
    public MeshBounds FigureBounds { get; private set; } = null!;

    /// <summary>Colour of the probe's line.</summary>
    public static readonly Color ProbeColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Mesh bounds", new Vector2(640, 80), new Vector2(0, 660), 42, Color.White);
        Readout = DemoKit.Label(root, "-", new Vector2(680, 240), new Vector2(0, -560), 30, Color.White);

        // Far enough back that the portrait window shows both cubes, the wall and the figure below them.
        DemoKit.MainCamera(new Vector3(2f, 2.5f, -15f), new Vector3(2f, -1.6f, 0f));
        DemoKit.Sun();

        Target = Primitive.Create(PrimitiveType.Cube, "Measured cube");
        var child = Primitive.Create(PrimitiveType.Cube, "Child cube");
        child.Transform.SetParent(Target.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);

        Wall = Primitive.Create(PrimitiveType.Cube, "Wall");
        Wall.Transform.Position = new Vector3(4.5f, 0f, 0f);
        Wall.Transform.LocalScale = new Vector3(0.2f, 3f, 3f);
        Wall.AddComponent<BoxCollider>();
        Wall.GetComponent<MeshRenderer>()!.Material!.Color = new Color(1f, 0.92f, 0.02f, 1f);
        Target.GetComponent<MeshRenderer>()!.SharedMaterial = DemoKit.Lit("Measured", new Color(0.45f, 0.7f, 0.95f, 1f));
        child.GetComponent<MeshRenderer>()!.SharedMaterial = DemoKit.Lit("Child", new Color(0.9f, 0.55f, 0.35f, 1f));

        var figure = SkinnedFigure.Create("Figure", new Color(0.85f, 0.75f, 0.6f, 1f));
        figure.Transform.Position = new Vector3(2f, -5.2f, 0f);
        figure.Transform.Rotation = Quaternion.Euler(0f, -35f, 0f);
        var body = figure.GetComponentInChildren<SkinnedMeshRenderer>()!.SceneObject;
        FigureBounds = body.AddComponent<MeshBounds>()!;
        FigureBounds.m_goTarget = body;
        FigureBounds.m_meshType = MeshBounds.MeshType.SkinnedMeshRenderer;
        FigureBounds.color = new Color(0.3f, 0.9f, 1f, 1f);

        Bounds = Target.AddComponent<MeshBounds>()!;
        Bounds.m_goTarget = Target;
        Bounds.m_meshType = MeshBounds.MeshType.MeshRenderer;
        Bounds.m_bIncludeChilds = true;
        Target.AddComponent<ShowReadout>()!.Demo = this;
    }

    /// <summary>Writes the box and the probe's shortest hit on the canvas, since debug lines are not drawn there.</summary>
    public sealed class ShowReadout : Behaviour
    {
        public MeshBoundsDemo? Demo { get; set; }

        protected override void LateUpdate()
        {
            if (Demo is null)
            {
                return;
            }

            var probe = DebugLines.Current.Where(l => l.Color == ProbeColor).Select(l => Vector3.Distance(l.Start, l.End)).DefaultIfEmpty(float.NaN).First();
            var b = Demo.Bounds;
            var f = Demo.FigureBounds.m_bounds.size;
            Demo.Readout.Content = string.Create(CultureInfo.InvariantCulture,
                $"box {b.v3FrontBottomLeft.ToString("F1")} .. {b.v3BackTopRight.ToString("F1")}\nprobe hit at {probe:F2}\nfigure {f.x:F2} x {f.y:F2} x {f.z:F2}");
        }
    }
}
