using Engine.Rendering;
using Engine.UI;

namespace Engine.Demos;

/// <summary>Small builders the demo scenes share: a design-size canvas, placed UI objects, generated textures and a font.</summary>
public static class DemoKit
{
    private static FontAsset? font;

    /// <summary>A screen-space canvas scaled from the game's design size (720 x 1560); see <see cref="DesignCanvas"/>.</summary>
    public static Canvas Canvas(string name = "Canvas") => DesignCanvas.Create(name);

    /// <summary>
    /// A background image over the whole of its parent: on a canvas it also fills the bands a window of
    /// another shape adds around the design area, so they show the screen's colour.
    /// </summary>
    public static Image Background(Transform parent)
    {
        var image = Add<Image>(parent, "Background", Vector2.Zero, Vector2.Zero);
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;
        return image;
    }

    /// <summary>A UI object of the given size at a position relative to its parent's centre.</summary>
    public static T Add<T>(Transform parent, string name, Vector2 size, Vector2 position) where T : Component
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return so.GetComponent<T>() ?? so.AddComponent<T>()!;
    }

    /// <summary>A rounded panel: a light fill, a darker rim, transparent corners; 48 px with 16 px borders.</summary>
    public static Sprite PanelSprite(Color32 fill, Color32 rim)
    {
        const int size = 48;
        var tex = new Texture2D(size, size) { FilterMode = FilterMode.Bilinear };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = Math.Max(0, Math.Max(14 - x, x - (size - 15)));
                var dy = Math.Max(0, Math.Max(14 - y, y - (size - 15)));
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var c = d > 14f ? new Color32(0, 0, 0, 0) : d > 11f ? rim : fill;
                pixels[(y * size) + x] = c;
            }
        }

        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(16, 16, 16, 16));
    }

    /// <summary>A two-colour checker texture for tiling.</summary>
    public static Texture2D Checker(int cells, int cellSize, Color32 a, Color32 b, TextureWrapMode wrap = TextureWrapMode.Repeat)
    {
        var size = cells * cellSize;
        var tex = new Texture2D(size, size) { WrapMode = wrap, FilterMode = FilterMode.Point };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                pixels[(y * size) + x] = ((x / cellSize) + (y / cellSize)) % 2 == 0 ? a : b;
            }
        }

        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>A bold distance-field font with Latin and Cyrillic, shared by the demos.</summary>
    public static FontAsset Font => font is not null && EngineObject.IsAlive(font)
        ? font
        : font = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans Bold"], PointSize = 42, AtlasWidth = 1024, AtlasHeight = 1024 }, "demo font")
            ?? throw new InvalidOperationException("No font could be made for the demos.");

    /// <summary>A sun for the 3D demos: a warm directional light from the upper left, behind the viewer.</summary>
    public static Light Sun(float intensity = 1f)
    {
        var sun = new SceneObject("Sun", typeof(Light));
        sun.Transform.Rotation = Quaternion.Euler(50f, -30f, 0f);
        var light = sun.GetComponent<Light>()!;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = intensity;
        return light;
    }

    /// <summary>A lit material of the given colour.</summary>
    public static Material Lit(string name, Color color)
    {
        var material = new Material(Primitive.DefaultMaterial) { Name = name };
        material.SetColor(Material.ColorProperty, color);
        return material;
    }

    /// <summary>A lit cube at a place, of a size and colour.</summary>
    public static MeshRenderer Cube(string name, Vector3 position, Vector3 size, Color color)
    {
        var cube = Primitive.Create(PrimitiveType.Cube, name);
        cube.Transform.Position = position;
        cube.Transform.LocalScale = size;
        var r = cube.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = Lit(name, color);
        return r;
    }

    /// <summary>A main camera with a solid dark background, at a place, looking at a point.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 60f)
    {
        var eye = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        eye.Transform.Position = position;
        eye.Transform.LookAt(lookAt);
        var camera = eye.GetComponent<Camera>()!;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.11f, 0.16f, 1f);
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// A fountain of particles in a UI object under <paramref name="parent"/>, rising along its up axis: speed in the
    /// parent's units, size in screen pixels (a canvas's world units). It starts playing at once, from <paramref name="seed"/>.
    /// </summary>
    public static ParticleSystem Fountain(Transform parent, string name, Vector2 position, Color color, float speed, float size, float lifetime, float rate, float angle, int seed)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.SetActive(false);
        so.Transform.SetParent(parent, worldPositionStays: false);
        ((RectTransform)so.Transform).AnchoredPosition = position;
        // Particles fly along the system's forward axis: turned to the parent's up.
        so.Transform.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = so.AddComponent<ParticleSystem>()!;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = size;
        ps.Main.StartLifetimeMultiplier = lifetime;
        ps.Main.StartColor = color;
        ps.Shape.Angle = angle;
        ps.Emission.RateOverTimeMultiplier = rate;
        ps.RandomSeed = seed;
        so.SetActive(true);
        return ps;
    }

    /// <summary>A distance-field label.</summary>
    public static RichText Label(Transform parent, string text, Vector2 size, Vector2 position, float fontSize, Color color)
    {
        var label = Add<RichText>(parent, "Label " + text, size, position);
        label.Font = Font;
        label.FontSize = fontSize;
        label.Content = text;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>A rounded button with a caption that runs <paramref name="click"/> when pressed.</summary>
    public static Button Button(Transform parent, string caption, Vector2 size, Vector2 position, Action click, Color? color = null)
    {
        var image = Add<Image>(parent, "Button " + caption, size, position);
        image.Sprite = PanelSprite(new Color32(255, 255, 255, 255), new Color32(200, 200, 210, 255));
        image.ImageType = Image.Type.Sliced;
        image.Color = color ?? new Color(0.35f, 0.55f, 0.95f, 1f);
        var button = image.SceneObject.AddComponent<Button>()!;
        button.OnClick.AddListener(click);
        Label(image.Transform, caption, size - new Vector2(16, 8), Vector2.Zero, MathF.Min(34f, size.y * 0.45f), Color.White).RaycastTarget = false;
        return button;
    }

    /// <summary>A left-aligned block of text for status lines and lists.</summary>
    public static RichText TextBlock(Transform parent, Vector2 size, Vector2 position, float fontSize, Color color)
    {
        var label = Label(parent, string.Empty, size, position, fontSize, color);
        label.Alignment = TextAnchor.UpperLeft;
        return label;
    }
}
