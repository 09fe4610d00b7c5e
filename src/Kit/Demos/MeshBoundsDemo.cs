using System.Globalization;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A cube with a child cube two units to its right, measured with its children by its renderer's bounds, and a
/// thin wall with a collider beside the box, which the probe of the box's right face finds.
/// </summary>
public sealed class MeshBoundsDemo : DemoScene
{
    public override string Title => "Kit: mesh bounds";

    public MeshBounds Bounds { get; private set; } = null!;

    public SceneObject Target { get; private set; } = null!;

    public SceneObject Wall { get; private set; } = null!;

    public RichText Readout { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Mesh bounds", new Vector2(640, 80), new Vector2(0, 660), 42, Color.White);
        Readout = DemoKit.Label(root, "-", new Vector2(680, 240), new Vector2(0, -560), 30, Color.White);

        var eye = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        // Far enough back that the portrait window shows both cubes and the wall.
        eye.Transform.Position = new Vector3(2f, 3f, -16f);
        eye.Transform.LookAt(new Vector3(2f, 0f, 0f));

        Target = Primitive.Create(PrimitiveType.Cube, "Measured cube");
        var child = Primitive.Create(PrimitiveType.Cube, "Child cube");
        child.Transform.SetParent(Target.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);

        Wall = Primitive.Create(PrimitiveType.Cube, "Wall");
        Wall.Transform.Position = new Vector3(4.5f, 0f, 0f);
        Wall.Transform.LocalScale = new Vector3(0.2f, 3f, 3f);
        Wall.AddComponent<BoxCollider>();
        Wall.GetComponent<MeshRenderer>()!.Material!.Color = new Color(1f, 0.92f, 0.02f, 1f);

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

            var probe = DebugLines.Current.Where(l => l.Color != Demo.Bounds.color).Select(l => Vector3.Distance(l.Start, l.End)).DefaultIfEmpty(float.NaN).First();
            var b = Demo.Bounds;
            Demo.Readout.Content = string.Create(CultureInfo.InvariantCulture,
                $"box {b.v3FrontBottomLeft} .. {b.v3BackTopRight}\nprobe hit at {probe:F2}");
        }
    }
}
