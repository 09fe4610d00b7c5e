using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A shadow rig above two units on a ground plane: the rig's camera draws the visible units through the
/// command buffer into the shadow texture, softened by the blur, and a panel on the canvas shows that texture
/// live while one unit walks in and out of the projector's frustum.
/// </summary>
public sealed class ProjectorShadowDemo : DemoScene
{
    /// <summary>The projector material's shader (samples "_ShadowTex", fades by "_Alpha").</summary>
    public const string ProjectorShaderName = "Projector/Shadow";

    /// <summary>The blur shader (reads "offset").</summary>
    public const string BlurShaderName = "Projector/Blur";

    /// <summary>Names of the units.</summary>
    public static readonly string[] UnitNames = ["Unit still", "Unit walking"];

    public override string Title => "Kit: projector shadows";

    /// <summary>
    /// Declares the three shaders a shadow rig uses, as the game's shader assets would. Registering again only
    /// replaces them with equal declarations.
    /// </summary>
    public static void RegisterShaders()
    {
        ShaderRegistry.Register(ProjectorShadow.CasterShaderName, ShaderProperty.Color("_Color", Color.Black));
        ShaderRegistry.Register(ProjectorShaderName,
            ShaderProperty.Texture(ProjectorShadow.ShadowTexProperty),
            ShaderProperty.Float(ProjectorShadow.AlphaProperty, 1f));
        ShaderRegistry.Register(BlurShaderName, ShaderProperty.Texture("_MainTex"), ShaderProperty.Float(ProjectorBlur.OffsetProperty));
    }

    public override void Build()
    {
        RegisterShaders();

        var view = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        view.Transform.Position = new Vector3(0f, 6f, -10f);
        view.Transform.LookAt(Vector3.Zero);
        var viewCamera = view.GetComponent<Camera>()!;
        viewCamera.ClearFlags = CameraClearFlags.SolidColor;
        viewCamera.BackgroundColor = new Color(0.1f, 0.11f, 0.16f, 1f);

        var ground = Primitive.Create(PrimitiveType.Quad, "Ground");
        ground.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        ground.Transform.LocalScale = new Vector3(12f, 12f, 1f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = Tinted("Ground", new Color(0.3f, 0.34f, 0.3f, 1f));

        Unit(UnitNames[0], new Vector3(-1.5f, 0.75f, 0f), new Color(0.4f, 0.9f, 0.5f, 1f));
        Unit(UnitNames[1], new Vector3(2f, 0.75f, 0f), new Color(0.95f, 0.8f, 0.3f, 1f)).SceneObject.AddComponent<Walk>();

        var rig = new SceneObject("Shadow Rig", typeof(Projector), typeof(Camera));
        rig.SetActive(false);
        rig.Transform.Position = new Vector3(0f, 10f, 0f);
        rig.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var projector = rig.GetComponent<Projector>()!;
        projector.Orthographic = true;
        projector.OrthographicSize = 4f;
        projector.AspectRatio = 1f;
        projector.NearClipPlane = 0.1f;
        projector.FarClipPlane = 20f;
        var shadow = rig.AddComponent<ProjectorShadow>()!;
        shadow.projectorMaterial = new Material(Shader.Find(ProjectorShaderName)!) { Name = "Projector shadow" };
        shadow.shadowSize = 0.25f;
        shadow.useCommandBuffer = true;
        var blur = rig.AddComponent<ProjectorBlur>()!;
        blur.blurMaterial = new Material(Shader.Find(BlurShaderName)!) { Name = "Projector blur" };
        blur.useBlur = true;
        blur.blurCount = 2;
        rig.SetActive(true);
        shadow.shadowAlpha = 0.6f;

        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "ProjectorShadow · ProjectorBlur", new Vector2(680, 80), new Vector2(0, 660), 40, Color.White);
        var panel = DemoKit.Add<RawImage>(root, "Shadow texture", new Vector2(360, 360), new Vector2(0, 380));
        panel.SceneObject.AddComponent<ShowTexture>()!.shadow = shadow;
    }

    private static Material Tinted(string name, Color tint)
    {
        var material = new Material(Primitive.DefaultMaterial) { Name = name };
        material.SetColor(Material.ColorProperty, tint);
        return material;
    }

    private static UnitManager Unit(string name, Vector3 position, Color tint)
    {
        var root = Primitive.Create(PrimitiveType.Cube, name);
        root.GetComponent<MeshRenderer>()!.SharedMaterial = Tinted(name, tint);
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        root.AddComponent<BoxCollider>();
        var unit = root.AddComponent<UnitManager>()!;
        root.AddComponent<UnitRenderer>();
        return unit;
    }

    /// <summary>Walks its unit along x, out of the projector's frustum and back.</summary>
    public sealed class Walk : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(MathF.Sin(Clock.Time * 0.7f) * 7f, p.y, p.z);
        }
    }

    /// <summary>Shows the rig's current shadow texture (it is remade whenever the rig is enabled).</summary>
    public sealed class ShowTexture : Behaviour
    {
        public ProjectorShadow? shadow;

        protected override void LateUpdate()
        {
            if (GetComponent<RawImage>() is { } image && shadow is not null && image.Texture != shadow.renderTexture)
            {
                image.Texture = shadow.renderTexture;
            }
        }
    }
}
