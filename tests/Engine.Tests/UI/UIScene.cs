using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A screen-space canvas at the design size with helpers to hang graphics under it.</summary>
internal sealed class UIScene
{
    public UIScene()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        Root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        Canvas = Root.GetComponent<Canvas>()!;
    }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public T Add<T>(string name, Vector2 size, Transform? parent = null) where T : Component
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent ?? Root.Transform, worldPositionStays: false);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        return so.AddComponent<T>()!;
    }

    /// <summary>A texture of the given size, every pixel white.</summary>
    public static Texture2D Texture(int w, int h, TextureWrapMode wrap = TextureWrapMode.Clamp) => new(w, h) { WrapMode = wrap };

    /// <summary>The mesh as (position, uv) per vertex, rounded for comparison.</summary>
    public static (float X, float Y, float U, float V)[] Vertices(UIMesh mesh) =>
        mesh.Vertices.ToArray().Select(v => (R(v.position.x), R(v.position.y), R(v.uv0.x), R(v.uv0.y))).ToArray();

    public static float R(float f) => MathF.Round(f, 3);
}

/// <summary>A graphic that counts its mesh builds.</summary>
public sealed class CountingGraphic : MaskableGraphic
{
    public int Populations { get; private set; }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        Populations++;
        base.OnPopulateMesh(builder);
    }
}
