using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

/// <summary>A screen-space canvas at scale 1 with helpers to hang graphics under it and read their meshes.</summary>
internal sealed class UIGraphicsScene
{
    public UIGraphicsScene()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        Root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        Canvas = Root.GetComponent<Canvas>()!;
    }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public T Add<T>(string name, Vector2 size, params Type[] more) where T : Component
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(Root.Transform, worldPositionStays: false);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        var main = so.AddComponent<T>()!;
        foreach (var t in more)
        {
            so.AddComponent(t);
        }

        return main;
    }

    /// <summary>A plain texture of the given size.</summary>
    public static Texture2D Texture(int w, int h) => new(w, h);

    /// <summary>Positions and uvs per vertex, exact.</summary>
    public static (float X, float Y, float U, float V)[] Exact(UIMesh mesh) =>
        mesh.Vertices.ToArray().Select(v => (v.position.x, v.position.y, v.uv0.x, v.uv0.y)).ToArray();

    /// <summary>Positions and uvs per vertex, rounded to 1e-3 for values that went through trigonometry.</summary>
    public static (float X, float Y, float U, float V)[] Rounded(UIMesh mesh) =>
        mesh.Vertices.ToArray().Select(v => (R(v.position.x), R(v.position.y), R(v.uv0.x), R(v.uv0.y))).ToArray();

    public static float R(float f) => MathF.Round(f, 3) + 0f;
}

/// <summary>Saved fields set by name, as the editor or a loaded template sets them.</summary>
internal static class SavedField
{
    public static void Set(Component component, string name, object value)
    {
        var field = SerializedFields.Of(component.GetType()).First(f => f.Name == name);
        field.SetValue(component, value);
        if (component is Graphic g)
        {
            g.SetAllDirty();
        }
        else
        {
            component.GetComponent<Graphic>()?.SetVerticesDirty();
        }
    }

    public static T Get<T>(Component component, string name) =>
        (T)SerializedFields.Of(component.GetType()).First(f => f.Name == name).GetValue(component)!;
}
