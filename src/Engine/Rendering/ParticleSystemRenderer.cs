namespace Engine.Rendering;

/// <summary>
/// The renderer of a <see cref="ParticleSystem"/>: it steps the system once per frame (after the frame's updates)
/// and draws each live particle as a quad facing the view, in the particle's colour. New renderers draw with the
/// default particle material (a soft round dot, blended by alpha).
/// </summary>
[DisallowMultipleComponent]
public sealed class ParticleSystemRenderer : Renderer
{
    private Mesh? billboards;
    private Vector3[] corners = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color32[] tints = Array.Empty<Color32>();
    private int[] indices = Array.Empty<int>();
    private Bounds localBounds;

    /// <inheritdoc/>
    public override Bounds LocalBounds => localBounds;

    /// <inheritdoc/>
    public override Mesh? DrawnMesh => System is { ParticleCount: > 0 } ? billboards ?? MeshFor(Camera.Main?.WorldToCameraMatrix ?? Matrix4x4.Identity) : null;

    /// <inheritdoc/>
    public override bool HasSomethingToDraw => System is { ParticleCount: > 0 };

    private ParticleSystem? System => GetComponent<ParticleSystem>();

    /// <summary>
    /// The live particles as quads facing a view with <paramref name="worldToCamera"/>, in the system's own space:
    /// sizes are world units whatever the object's scale. The mesh is reused, and only grows.
    /// </summary>
    public override Mesh? MeshFor(Matrix4x4 worldToCamera)
    {
        if (System is not { } system)
        {
            return null;
        }

        var n = system.ParticleCount;
        var capacity = 16;
        while (capacity < n)
        {
            capacity *= 2;
        }

        if (corners.Length != capacity * 4)
        {
            Allocate(capacity);
        }

        var toLocal = Transform.WorldToLocalMatrix;
        var right = toLocal.MultiplyVector(new Vector3(worldToCamera.m00, worldToCamera.m01, worldToCamera.m02));
        var up = toLocal.MultiplyVector(new Vector3(worldToCamera.m10, worldToCamera.m11, worldToCamera.m12));
        for (var i = 0; i < capacity; i++)
        {
            var v = i * 4;
            if (i >= n)
            {
                // Unused quads collapse onto one point, which rasterises to nothing.
                corners[v] = corners[v + 1] = corners[v + 2] = corners[v + 3] = Vector3.Zero;
                continue;
            }

            var p = system.At(i);
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            corners[v] = p.Position - r - u;
            corners[v + 1] = p.Position - r + u;
            corners[v + 2] = p.Position + r + u;
            corners[v + 3] = p.Position + r - u;
            var c = (Color32)p.Color;
            tints[v] = tints[v + 1] = tints[v + 2] = tints[v + 3] = c;
        }

        billboards ??= new Mesh { Name = SceneObject.Name + " particles" };
        billboards.SetGeometry(corners, ReadOnlySpan<Vector3>.Empty, uvs, tints, indices);
        return billboards;
    }

    /// <summary>Steps the system and fits the bounds round its particles, so views cull it correctly.</summary>
    protected internal override void LateUpdate()
    {
        if (System is not { } system)
        {
            return;
        }

        var before = system.ParticleCount;
        system.Simulate(Clock.DeltaTime);
        if (system.ParticleCount == 0)
        {
            localBounds = default;
            if (before > 0)
            {
                FrameChanges.Mark();
            }

            return;
        }

        // Live particles move every frame without any setter telling the host.
        FrameChanges.Mark();

        var scale = Transform.LossyScale;
        var shrink = MathF.Max(1e-6f, MathF.Min(MathF.Abs(scale.x), MathF.Min(MathF.Abs(scale.y), MathF.Abs(scale.z))));
        var first = system.At(0);
        var min = first.Position;
        var max = first.Position;
        var largest = 0f;
        for (var i = 0; i < system.ParticleCount; i++)
        {
            var p = system.At(i);
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            largest = MathF.Max(largest, p.Size);
        }

        var pad = Vector3.One * (largest * 0.5f / shrink);
        localBounds = default;
        localBounds.SetMinMax(min - pad, max + pad);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (SharedMaterial is null)
        {
            SharedMaterial = Primitive.DefaultParticleMaterial;
        }
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        if (EngineObject.IsAlive(billboards))
        {
            DestroyImmediate(billboards);
        }
    }

    private void Allocate(int capacity)
    {
        corners = new Vector3[capacity * 4];
        uvs = new Vector2[capacity * 4];
        tints = new Color32[capacity * 4];
        indices = new int[capacity * 6];
        for (var i = 0; i < capacity; i++)
        {
            var v = i * 4;
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(0f, 1f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(1f, 0f);
            var t = i * 6;
            indices[t] = v;
            indices[t + 1] = v + 1;
            indices[t + 2] = v + 2;
            indices[t + 3] = v + 2;
            indices[t + 4] = v + 3;
            indices[t + 5] = v;
        }
    }
}
