using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A stencil mask over a panel whose content (a picture larger than the mask and a cube) is drawn only
/// inside the mask's rectangle, and a shader-rectangle mask that hands its rectangle to a mesh below it.
/// </summary>
public sealed class RectMask3DDemo : DemoScene
{
    public override string Title => "Kit: rect masks for 3D content";

    public RectMask3D Mask { get; private set; } = null!;

    public RectItem3D Items { get; private set; } = null!;

    public RectMask3DEx MaskEx { get; private set; } = null!;

    public MeshRenderer Cube { get; private set; } = null!;

    public MeshRenderer ClippedQuad { get; private set; } = null!;

    public Image Picture { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Sun();
        DemoKit.Add<Image>(root, "Background", new Vector2(720, 1560), Vector2.Zero).Color = new Color(0.1f, 0.11f, 0.16f, 1f);
        DemoKit.Label(root, "Rect masks for 3D content", new Vector2(640, 80), new Vector2(0, 660), 42, Color.White);

        var frame = DemoKit.Add<Image>(root, "Frame", new Vector2(320, 220), new Vector2(0, 300));
        frame.Sprite = DemoKit.PanelSprite(new Color32(30, 34, 50, 255), new Color32(120, 140, 200, 255));
        frame.ImageType = Image.Type.Sliced;
        Mask = DemoKit.Add<RectMask3D>(root, "Stencil mask", new Vector2(300, 200), new Vector2(0, 300));
        Mask.material = new Material(ShaderRegistry.Find(ShaderRegistry.StencilWrite)!) { Name = "Mask3D" };

        // The item holder is built inactive so that, when it is switched on, it collects the content below it.
        var holder = new SceneObject("Masked content", typeof(RectTransform));
        holder.SetActive(false);
        holder.Transform.SetParent(Mask.Transform, worldPositionStays: false);
        Picture = DemoKit.Add<Image>(holder.Transform, "Picture larger than the mask", new Vector2(460, 360), Vector2.Zero);
        Picture.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        Picture.ImageType = Image.Type.Sliced;
        var cube = Primitive.Create(PrimitiveType.Cube, "Cube");
        cube.Transform.SetParent(holder.Transform, worldPositionStays: false);
        cube.Transform.LocalScale = new Vector3(160f, 160f, 160f);
        cube.Transform.LocalPosition = new Vector3(120f, 0f, -100f);
        cube.AddComponent<Spin>();
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = DemoKit.Lit("Cube", new Color(0.55f, 0.45f, 0.95f, 1f));
        Cube = cube.GetComponent<MeshRenderer>()!;
        Items = holder.AddComponent<RectItem3D>()!;
        holder.SetActive(true);
        Items.type = StencilComparison.Equal;

        MaskEx = DemoKit.Add<RectMask3DEx>(root, "Shader-rectangle mask", new Vector2(300, 200), new Vector2(0, -200));
        var quad = Primitive.Create(PrimitiveType.Quad, "Quad larger than the mask");
        quad.Transform.SetParent(MaskEx.Transform, worldPositionStays: false);
        quad.Transform.LocalScale = new Vector3(420f, 300f, 1f);
        ClippedQuad = quad.GetComponent<MeshRenderer>()!;
        ClippedQuad.SharedMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!)
        {
            Name = "Clipped",
            Color = new Color(0.4f, 0.8f, 1f, 1f),
            MainTexture = DemoKit.Checker(6, 8, new Color32(255, 255, 255, 255), new Color32(120, 160, 220, 255)),
        };
        MaskEx.SceneObject.AddComponent<FollowCanvas>();
    }

    /// <summary>
    /// Recomputes the shader rectangle every frame: the mask reacts to its own size changes only, and the
    /// canvas places it (and the gallery window resizes) after the scene is built.
    /// </summary>
    public sealed class FollowCanvas : Behaviour
    {
        protected override void LateUpdate() => GetComponent<RectMask3DEx>()?.ChangeMaskRect();
    }

    /// <summary>Turns the cube so the gallery shows it moving inside the mask.</summary>
    public sealed class Spin : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(20f, 45f, 0f) * Clock.DeltaTime);
    }
}
