using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The drawing of a frame, worked out without a GPU: the enabled cameras in depth order, each with the renderers
/// it draws, the projections onto them and its lines; then the screen overlay, where screen-space canvases and
/// the 3D content under them (meshes, particles) take turns by sorting layer and order. Drawing order inside a
/// pass: material render queue, then sorting (a sorting group's layer and order first, then the renderer's),
/// then back to front from the transparent queue (3000) on, then the order renderers were enabled in.
/// A plan is refreshed in place each frame and allocates nothing once its lists have grown.
/// </summary>
public sealed class RenderPlan
{
    /// <summary>The first render queue drawn back to front.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>Renderers below this queue are opaque: projections fall on them, after they are drawn.</summary>
    public const int OpaqueQueueLimit = 2500;

    /// <summary>Half the depth of the overlay's box, in screen pixels either side of the canvases' plane.</summary>
    public const float OverlayDepth = 10000f;

    private static readonly Plane[] planes = new Plane[Frustum.PlaneCount];
    private static readonly Plane[] projectorPlanes = new Plane[Frustum.PlaneCount];
    private static readonly List<(Renderer Renderer, SortKey Key)> keyed = new();
    private static readonly List<Renderer> visibilityScratch = new();
    private static int nextStamp;

    private readonly List<CameraPass> passes = new();
    private readonly List<CameraPass> sparePasses = new();
    private readonly List<ProjectorDraw> spareDraws = new();
    private readonly List<OverlayItem> overlay = new();

    /// <summary>The light of lit materials in this frame (what every pass carries, and the overlay uses).</summary>
    public SceneLighting Lighting { get; private set; }

    /// <summary>The passes in drawing order.</summary>
    public IReadOnlyList<CameraPass> Passes => passes;

    /// <summary>What is drawn over the cameras' images, in order: screen-space canvases and the renderers under them.</summary>
    public IReadOnlyList<OverlayItem> Overlay => overlay;

    /// <summary>The overlay's projection: screen pixels from the bottom-left, depth <see cref="OverlayDepth"/> either way.</summary>
    public static Matrix4x4 OverlayProjection =>
        Matrix4x4.Ortho(0f, AppFacts.ScreenWidth, 0f, AppFacts.ScreenHeight, -OverlayDepth, OverlayDepth);

    /// <summary>The overlay's view: canvases use screen pixels as world units, looking down +z as a camera does.</summary>
    public static Matrix4x4 OverlayView => Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    /// <summary>Plans the frame from the scene as it is now.</summary>
    public static RenderPlan Build()
    {
        var plan = new RenderPlan();
        plan.Refresh();
        return plan;
    }

    /// <summary>Plans the frame again from the scene as it is now, reusing this plan's passes.</summary>
    public void Refresh()
    {
        foreach (var p in passes)
        {
            spareDraws.AddRange(p.ProjectionList);
        }

        sparePasses.AddRange(passes);
        passes.Clear();
        var lighting = Lighting = SceneLighting.Collect();
        var cameras = Camera.AllCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var pass = Rent(sparePasses) ?? new CameraPass();
            pass.Fill(cameras[i], lighting);
            CullInto(cameras[i], pass.RendererList, pass.LineList);
            AddProjections(pass);
            if (pass.Target is null)
            {
                var debug = DebugLines.Current;
                for (var k = 0; k < debug.Count; k++)
                {
                    pass.LineList.Add(debug[k]);
                }
            }

            passes.Add(pass);
        }

        BuildOverlay();
    }

    /// <summary>The renderers <paramref name="camera"/> draws, in drawing order.</summary>
    public static List<Renderer> Cull(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var result = new List<Renderer>();
        CullInto(camera, result, null);
        return result;
    }

    /// <summary>
    /// Marks every enabled renderer visible when some pass or the overlay draws it and invisible otherwise,
    /// telling the components on its object when that changes.
    /// </summary>
    public void ApplyVisibility()
    {
        var stamp = ++nextStamp;
        foreach (var p in passes)
        {
            foreach (var r in p.RendererList)
            {
                r.DrawnStamp = stamp;
            }
        }

        foreach (var item in overlay)
        {
            if (item.Renderer is { } r)
            {
                r.DrawnStamp = stamp;
            }
        }

        // A visibility handler may switch renderers on or off, which edits the registry.
        visibilityScratch.Clear();
        visibilityScratch.AddRange(Renderer.AllEnabled);
        foreach (var r in visibilityScratch)
        {
            r.SetVisible(r.DrawnStamp == stamp);
        }

        visibilityScratch.Clear();
    }

    private static T? Rent<T>(List<T> spare) where T : class
    {
        if (spare.Count == 0)
        {
            return null;
        }

        var last = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        return last;
    }

    private static void CullInto(Camera camera, List<Renderer> into, List<DebugLine>? lines)
    {
        camera.CalculateFrustumPlanes(planes);
        var eye = camera.CameraToWorldMatrix.MultiplyPoint3x4(Vector3.Zero);
        keyed.Clear();
        var all = Renderer.AllEnabled;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsActiveAndEnabled || !camera.DrawsLayer(r.SceneObject.Layer) || r.InScreenCanvas)
            {
                continue;
            }

            if (r is LineRenderer line)
            {
                if (lines is not null)
                {
                    line.AppendSegments(lines);
                }

                continue;
            }

            if (!r.HasSomethingToDraw || r.SharedMaterial is null)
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
        into.Clear();
        foreach (var k in keyed)
        {
            into.Add(k.Renderer);
        }

        keyed.Clear();
    }

    private void AddProjections(CameraPass pass)
    {
        var projectors = Projector.AllEnabled;
        for (var i = 0; i < projectors.Count; i++)
        {
            var projector = projectors[i];
            if (!projector.IsActiveAndEnabled || projector.Material is not { } material || ProjectsIntoItsOwnSource(projector, pass, material))
            {
                continue;
            }

            projector.CalculateFrustumPlanes(projectorPlanes);
            ProjectorDraw? draw = null;
            foreach (var r in pass.RendererList)
            {
                if ((r.SharedMaterial?.RenderQueue ?? 2000) >= OpaqueQueueLimit || projector.IgnoresLayer(r.SceneObject.Layer)
                    || r is ParticleSystemRenderer || !Frustum.TestPlanesAABB(projectorPlanes, r.Bounds))
                {
                    continue;
                }

                if (draw is null)
                {
                    draw = Rent(spareDraws) ?? new ProjectorDraw();
                    draw.Fill(projector, material);
                }

                draw.ReceiverList.Add(r);
            }

            if (draw is not null)
            {
                pass.ProjectionList.Add(draw);
            }
        }
    }

    /// <summary>
    /// A projector is left out of a pass that draws the very texture its material samples (its own caster camera,
    /// drawing the shadow image): reading and writing one texture in one draw gives undefined pictures.
    /// </summary>
    private static bool ProjectsIntoItsOwnSource(Projector projector, CameraPass pass, Material material)
    {
        if (pass.Camera.SceneObject == projector.SceneObject)
        {
            return true;
        }

        return pass.Target is { } target
            && (material.GetTexture(ProjectorTextureProperty) == target || material.GetTexture(Material.MainTextureProperty) == target);
    }

    /// <summary>The texture a projector material projects, when it has one; else its main texture.</summary>
    public const string ProjectorTextureProperty = "_ShadowTex";

    private void BuildOverlay()
    {
        overlay.Clear();
        keyed.Clear();
        var all = Renderer.AllEnabled;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsActiveAndEnabled && r.InScreenCanvas && r is not LineRenderer && r.HasSomethingToDraw && r.SharedMaterial is not null)
            {
                keyed.Add((r, SortKey.Of(r, 0f)));
            }
        }

        keyed.Sort(static (a, b) => a.Key.OverlayCompare(b.Key));
        var next = 0;
        var canvases = Canvas.SortedCanvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                continue;
            }

            var layer = canvas.SortingLayerValue;
            var order = canvas.SortingOrder;
            while (next < keyed.Count && keyed[next].Key.DrawsBeforeCanvas(layer, order))
            {
                overlay.Add(new OverlayItem(null, keyed[next++].Renderer));
            }

            overlay.Add(new OverlayItem(canvas, null));
        }

        while (next < keyed.Count)
        {
            overlay.Add(new OverlayItem(null, keyed[next++].Renderer));
        }

        keyed.Clear();
    }

    private readonly record struct SortKey(int Queue, int Layer, int Order, int InnerLayer, int InnerOrder, float BackToFront, int Serial) : IComparable<SortKey>
    {
        /// <summary>Queues below this one (stencil masks) draw before a canvas of the same layer and order.</summary>
        private const int GeometryQueue = 2000;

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

        /// <summary>Among canvases, sorting comes first: layer and order, then the queue.</summary>
        public int OverlayCompare(SortKey o)
        {
            var c = Layer.CompareTo(o.Layer);
            if (c == 0) c = Order.CompareTo(o.Order);
            if (c == 0) c = (Queue < GeometryQueue).CompareTo(o.Queue < GeometryQueue) * -1;
            return c != 0 ? c : CompareTo(o);
        }

        public bool DrawsBeforeCanvas(int layer, int order) =>
            Layer < layer || (Layer == layer && (Order < order || (Order == order && Queue < GeometryQueue)));
    }
}
