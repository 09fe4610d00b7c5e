using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A shadow rig above two walking figures on a ground plane: the rig's camera draws the visible units through
/// the command buffer into the shadow texture, softened by the blur, and the projector lays that texture on the
/// ground under them (not on the units: their layer is ignored). A panel on the canvas shows the texture live
/// while one unit walks in and out of the projector's frustum.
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

    /// <summary>Size of the figures against their 1.8 units.</summary>
    public const float UnitScale = 1.4f;

    /// <summary>The layer of the units, which the projector does not project onto.</summary>
    public const int UnitLayer = 8;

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

        // A wide lens for the portrait window, so the walker stays in view over most of its way.
        DemoKit.MainCamera(new Vector3(0f, 7f, -11f), new Vector3(0f, 0.5f, 0f), fieldOfView: 75f);
        DemoKit.Sun();

        var ground = Primitive.Create(PrimitiveType.Quad, "Ground");
        ground.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        ground.Transform.LocalScale = new Vector3(12f, 12f, 1f);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial = DemoKit.Lit("Ground", new Color(0.55f, 0.6f, 0.52f, 1f));

        Unit(UnitNames[0], new Vector3(-1.5f, 0f, 0f), new Color(0.4f, 0.9f, 0.5f, 1f));
        Unit(UnitNames[1], new Vector3(2f, 0f, 0f), new Color(0.95f, 0.8f, 0.3f, 1f)).SceneObject.AddComponent<Walk>();

        var rig = new SceneObject("Shadow Rig", typeof(Projector), typeof(Camera));
        rig.SetActive(false);
        // A low sun behind the viewer's left: the shadows fall away from the camera, longer than the units are wide.
        // Turned about x only, the frustum still spans x = -4 .. 4 at the units.
        rig.Transform.Rotation = Quaternion.Euler(55f, 0f, 0f);
        rig.Transform.Position = -(rig.Transform.Rotation * Vector3.Forward) * 10f;
        var projector = rig.GetComponent<Projector>()!;
        projector.Orthographic = true;
        projector.OrthographicSize = 4f;
        projector.AspectRatio = 1f;
        projector.NearClipPlane = 0.1f;
        projector.FarClipPlane = 20f;
        var shadow = rig.AddComponent<ProjectorShadow>()!;
        shadow.projectorMaterial = new Material(Shader.Find(ProjectorShaderName)!) { Name = "Projector shadow" };
        shadow.ignoreLayers = 1 << UnitLayer;
        shadow.shadowSize = 0.25f;
        shadow.useCommandBuffer = true;
        var blur = rig.AddComponent<ProjectorBlur>()!;
        blur.blurMaterial = new Material(Shader.Find(BlurShaderName)!) { Name = "Projector blur" };
        blur.useBlur = true;
        blur.blurCount = 1;
        blur.blurOffset = 0.5f;
        rig.SetActive(true);
        shadow.shadowAlpha = 0.85f;

        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "ProjectorShadow · ProjectorBlur", new Vector2(680, 80), new Vector2(0, 660), 40, Color.White);
        // The texture is clear where nothing casts: a light card behind it shows the silhouettes.
        var card = DemoKit.Add<Image>(root, "Shadow texture card", new Vector2(252, 252), new Vector2(0, 470));
        card.Color = new Color(0.85f, 0.87f, 0.9f, 1f);
        var panel = DemoKit.Add<RawImage>(root, "Shadow texture", new Vector2(240, 240), new Vector2(0, 470));
        panel.SceneObject.AddComponent<ShowTexture>()!.shadow = shadow;
    }

    private static UnitManager Unit(string name, Vector3 position, Color tint)
    {
        var root = SkinnedFigure.Create(name, tint);
        root.Transform.Position = position;
        root.Transform.LocalScale = Vector3.One * UnitScale;
        SetLayer(root.Transform, UnitLayer);
        // One unit wide in the world whatever the figure's scale: the unit leaves the frustum when its box does.
        var box = root.AddComponent<BoxCollider>()!;
        box.Center = new Vector3(0f, 0.9f, 0f);
        box.Size = new Vector3(1f / UnitScale, 1.8f, 1f / UnitScale);
        var unit = root.AddComponent<UnitManager>()!;
        root.GetComponentInChildren<SkinnedMeshRenderer>()!.SceneObject.AddComponent<UnitRenderer>();
        return unit;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }

    /// <summary>Walks its unit along x, out of the projector's frustum and back.</summary>
    public sealed class Walk : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.Position;
            var x = MathF.Sin(Clock.Time * 0.7f) * 5.5f;
            Transform.Rotation = Quaternion.Euler(0f, MathF.Cos(Clock.Time * 0.7f) >= 0f ? 90f : -90f, 0f);
            Transform.Position = new Vector3(x, p.y, p.z);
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
