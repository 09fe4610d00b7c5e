namespace Engine.Rendering;

public partial class Camera
{
    private static readonly List<Camera> enabledCameras = new();
    private static readonly List<Camera> sortedCameras = new();
    private static int nextSerial;
    private int serial;

    internal static void ResetRegistry()
    {
        enabledCameras.Clear();
        sortedCameras.Clear();
    }

    /// <summary>
    /// The enabled cameras in drawing order: by depth; at equal depth cameras that draw into textures first (so
    /// what shows their images this frame, a shadow projector or a mirror, shows this frame's), then by the order
    /// they were enabled in. The list is rebuilt on each read, so depths changed this frame count.
    /// </summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            sortedCameras.Clear();
            sortedCameras.AddRange(enabledCameras);
            sortedCameras.Sort(static (a, b) =>
            {
                if (a.depth != b.depth)
                {
                    return a.depth.CompareTo(b.depth);
                }

                var toTexture = (b.TargetTexture is not null).CompareTo(a.TargetTexture is not null);
                return toTexture != 0 ? toTexture : a.serial.CompareTo(b.serial);
            });
            return sortedCameras;
        }
    }

    /// <summary>Number of enabled cameras.</summary>
    public static int AllCamerasCount => enabledCameras.Count;

    /// <summary>The first enabled camera tagged "MainCamera" (in drawing order), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in enabledCameras)
            {
                if (c.SceneObject.Tag == MainCameraTag && (best is null || c.depth < best.depth || (c.depth == best.depth && c.serial < best.serial)))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The camera whose image is being drawn (set by the renderer while it draws); null otherwise.</summary>
    public static Camera? Current { get; set; }

    protected internal override void OnEnable()
    {
        if (!enabledCameras.Contains(this))
        {
            serial = nextSerial++;
            enabledCameras.Add(this);
        }
    }

    protected internal override void OnDisable() => enabledCameras.Remove(this);
}
