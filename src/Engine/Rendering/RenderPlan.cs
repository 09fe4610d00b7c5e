using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The camera passes of a frame, worked out without a GPU: the enabled cameras in depth order, each with
/// the renderers it draws. Drawing order inside a pass: material render queue, then sorting (a sorting
/// group's layer and order first, then the renderer's), then back to front from the transparent queue
/// (3000) on, then the order renderers were enabled in.
/// </summary>
public sealed class RenderPlan
{
    /// <summary>The first render queue drawn back to front.</summary>
    public const int TransparentQueue = 3000;

    private static readonly Plane[] planes = new Plane[Frustum.PlaneCount];

    private RenderPlan(IReadOnlyList<CameraPass> passes) => Passes = passes;

    /// <summary>
    /// True while anything outside the canvases may change the picture from one frame to the next: an enabled
    /// camera or an enabled renderer (3D content under a canvas included). A host that skips unchanged frames
    /// must draw every frame while this holds, since transforms, particles and materials change without telling.
    /// </summary>
    public static bool IsLive => Camera.AllCamerasCount > 0 || Renderer.AllEnabled.Count > 0;

    /// <summary>The passes in drawing order.</summary>
    public IReadOnlyList<CameraPass> Passes { get; }

    /// <summary>Plans the frame from the scene as it is now.</summary>
    public static RenderPlan Build()
    {
        var passes = new List<CameraPass>();
        foreach (var camera in Camera.AllCameras)
        {
            passes.Add(new CameraPass(camera, Cull(camera)));
        }

        return new RenderPlan(passes);
    }

    /// <summary>The renderers <paramref name="camera"/> draws, in drawing order.</summary>
    public static List<Renderer> Cull(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.CalculateFrustumPlanes(planes);
        var eye = camera.CameraToWorldMatrix.MultiplyPoint3x4(Vector3.Zero);
        var keyed = new List<(Renderer Renderer, SortKey Key)>();
        foreach (var r in Renderer.AllEnabled)
        {
            if (!r.IsActiveAndEnabled || !camera.DrawsLayer(r.SceneObject.Layer) || r.DrawnMesh is null || r.SharedMaterial is null)
            {
                continue;
            }

            var bounds = r.Bounds;
            if (!Frustum.TestPlanesAABB(planes, bounds))
            {
                continue;
            }

            keyed.Add((r, SortKey.Of(r, (bounds.center - eye).SqrMagnitude)));
        }

        keyed.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        return keyed.Select(k => k.Renderer).ToList();
    }

    /// <summary>
    /// Marks every enabled renderer visible when some pass draws it and invisible otherwise, telling the
    /// components on its object when that changes.
    /// </summary>
    public void ApplyVisibility()
    {
        var drawn = new HashSet<Renderer>();
        foreach (var p in Passes)
        {
            drawn.UnionWith(p.Renderers);
        }

        foreach (var r in Renderer.AllEnabled.ToArray())
        {
            r.SetVisible(drawn.Contains(r));
        }
    }

    private readonly record struct SortKey(int Queue, int Layer, int Order, int InnerLayer, int InnerOrder, float BackToFront, int Serial) : IComparable<SortKey>
    {
        public static SortKey Of(Renderer r, float sqrDistance)
        {
            var queue = r.SharedMaterial?.RenderQueue ?? 2000;
            var own = (SortingLayers.ValueOf(r.SortingLayerName), r.SortingOrder);
            var group = r.GetComponentInParent<SortingGroup>();
            var outer = group is not null && group.IsActiveAndEnabled ? (SortingLayers.ValueOf(group.SortingLayerName), group.SortingOrder) : own;
            var inner = group is not null && group.IsActiveAndEnabled ? own : (0, 0);
            return new SortKey(queue, outer.Item1, outer.Item2, inner.Item1, inner.Item2, queue >= TransparentQueue ? -sqrDistance : 0f, r.Serial);
        }

        public int CompareTo(SortKey o)
        {
            var c = Queue.CompareTo(o.Queue);
            if (c == 0) c = Layer.CompareTo(o.Layer);
            if (c == 0) c = Order.CompareTo(o.Order);
            if (c == 0) c = InnerLayer.CompareTo(o.InnerLayer);
            if (c == 0) c = InnerOrder.CompareTo(o.InnerOrder);
            if (c == 0) c = BackToFront.CompareTo(o.BackToFront);
            return c != 0 ? c : Serial.CompareTo(o.Serial);
        }
    }
}
