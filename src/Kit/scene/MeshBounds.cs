using System.Globalization;
using Engine;
using Engine.Rendering;

namespace DuzeRuv;

/// <summary>
/// Diagnostic: measures the bounding box of a target's mesh every frame, in the editor too, draws it with debug
/// lines and probes the space beside the box's right face with a grid of rays, drawing the shortest hit.
/// </summary>
[ExecuteInEditMode]
public partial class MeshBounds : Behaviour
{
    private static readonly Color ProbeColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public SceneObject? m_goTarget;
    public MeshType m_meshType = MeshType.MeshFilter;
    public MeshFilter? m_meshFilter;
    public MeshRenderer? m_meshRenderer;
    public bool m_bUseLocal;
    public SkinnedMeshRenderer? m_skinnedMeshRenderer;
    public bool m_bIncludeChilds;
    public bool m_bAutoRotation;
    public Vector3 m_v3EulerAngles = Vector3.Zero;
    public Color color = new(0f, 1f, 0f, 1f);
    public Bounds m_bounds;
    public Bounds m_boundses;
    public Bounds m_localBounds;
    public Bounds m_localBoundses;
    public Vector3 m_v3Position = Vector3.Zero;
    public Quaternion m_v3Rotation = Quaternion.Identity;
    public Vector3 v3FrontTopLeft;
    public Vector3 v3FrontTopRight;
    public Vector3 v3FrontBottomLeft;
    public Vector3 v3FrontBottomRight;
    public Vector3 v3BackTopLeft;
    public Vector3 v3BackTopRight;
    public Vector3 v3BackBottomLeft;
    public Vector3 v3BackBottomRight;

    /// <summary>The target's mesh filter, looked up on the target and cached on first read.</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (!EngineObject.IsAlive(m_meshFilter) && Target is { } target)
            {
                m_meshFilter = target.GetComponent<MeshFilter>();
            }

            return EngineObject.IsAlive(m_meshFilter) ? m_meshFilter : null;
        }
        set => m_meshFilter = value;
    }

    /// <summary>The target's mesh renderer, looked up on the target and cached on first read.</summary>
    public MeshRenderer? meshRenderer
    {
        get
        {
            if (!EngineObject.IsAlive(m_meshRenderer) && Target is { } target)
            {
                m_meshRenderer = target.GetComponent<MeshRenderer>();
            }

            return EngineObject.IsAlive(m_meshRenderer) ? m_meshRenderer : null;
        }
        set => m_meshRenderer = value;
    }

    /// <summary>The target's skinned mesh renderer, looked up on the target and cached on first read.</summary>
    public SkinnedMeshRenderer? skinnedMeshRenderer
    {
        get
        {
            if (!EngineObject.IsAlive(m_skinnedMeshRenderer) && Target is { } target)
            {
                m_skinnedMeshRenderer = target.GetComponent<SkinnedMeshRenderer>();
            }

            return EngineObject.IsAlive(m_skinnedMeshRenderer) ? m_skinnedMeshRenderer : null;
        }
        set => m_skinnedMeshRenderer = value;
    }

    private SceneObject? Target => EngineObject.IsAlive(m_goTarget) ? m_goTarget : null;

    protected override void Update()
    {
        UpdateBounds();
        UpdateBoundses();
        CalculateVertexs();
        DrawBox();
    }

    /// <summary>Measures the target itself into <see cref="m_bounds"/> (and the skinned local bounds).</summary>
    public virtual void UpdateBounds()
    {
        if (Target is not { } target)
        {
            return;
        }

        m_bounds = new Bounds(target.Transform.Position, Vector3.Zero);
        m_localBounds = m_bounds;
        switch (m_meshType)
        {
            case MeshType.MeshFilter:
                // The shared mesh: reading the filter's own mesh would copy it just to measure it.
                if (meshFilter?.SharedMesh is { } mesh)
                {
                    m_bounds = mesh.Bounds;
                }

                break;
            case MeshType.MeshRenderer:
                if (meshRenderer is { } renderer)
                {
                    m_bounds = renderer.Bounds;
                }

                break;
            case MeshType.SkinnedMeshRenderer:
                if (skinnedMeshRenderer is { } skinned)
                {
                    var bone = RootBoneOf(skinned);
                    var scale = bone.LossyScale;
                    m_bounds = skinned.Bounds;
                    var local = skinned.LocalBounds;
                    local.extents = Vector3.Scale(local.extents, scale);
                    m_localBounds = local;
                    m_v3Position = bone.Position;
                    m_v3Rotation = bone.Rotation;
                    if (m_bAutoRotation)
                    {
                        m_v3EulerAngles = bone.EulerAngles;
                    }
                }

                break;
        }
    }

    /// <summary>Grows the bounds by the other renderers or meshes below into <see cref="m_boundses"/>.</summary>
    public virtual void UpdateBoundses()
    {
        if (Target is not { } target)
        {
            return;
        }

        m_boundses = m_bounds;
        m_localBoundses = m_localBounds;
        switch (m_meshType)
        {
            case MeshType.SkinnedMeshRenderer:
                var cachedSkinned = skinnedMeshRenderer;
                // The skinned renderers are gathered below this component's own object, not below the target.
                foreach (var r in SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>())
                {
                    if (r != cachedSkinned)
                    {
                        m_boundses.Encapsulate(r.Bounds);
                        m_localBoundses.Encapsulate(r.LocalBounds);
                    }
                }

                break;
            case MeshType.MeshRenderer:
                var cachedRenderer = meshRenderer;
                foreach (var r in target.GetComponentsInChildren<MeshRenderer>())
                {
                    if (r != cachedRenderer)
                    {
                        m_boundses.Encapsulate(r.Bounds);
                    }
                }

                break;
            case MeshType.MeshFilter:
                var cachedFilter = meshFilter;
                foreach (var f in target.GetComponentsInChildren<MeshFilter>())
                {
                    if (f != cachedFilter && f.SharedMesh is { } mesh)
                    {
                        m_boundses.Encapsulate(mesh.Bounds);
                    }
                }

                break;
        }
    }

    /// <summary>Derives the eight corners of the box from the chosen bounds and rotation angles.</summary>
    public virtual void CalculateVertexs()
    {
        if (Target is not { } target)
        {
            return;
        }

        var rz = Quaternion.AngleAxis(m_v3EulerAngles.z, Vector3.Forward);
        var xAxis = rz * Vector3.Right;
        var rx = Quaternion.AngleAxis(m_v3EulerAngles.x, xAxis);
        var zAxis = rx * Vector3.Forward;
        var yAxis = rx * (rz * Vector3.Up);
        var ry = Quaternion.AngleAxis(m_v3EulerAngles.y, yAxis);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "zAxis1: {0}, xAxis2: {1}, yAxis3: {2}", Vector3.Forward, xAxis, yAxis));

        var b = m_bIncludeChilds ? m_boundses : m_bounds;
        var c = b.center;
        if (m_meshType == MeshType.SkinnedMeshRenderer)
        {
            b = m_bUseLocal
                ? (m_bIncludeChilds ? m_localBoundses : m_localBounds)
                : (m_bIncludeChilds ? m_boundses : m_bounds);
            var v = b.center - m_v3Position;
            v = rz * v;
            v = rx * v;
            v = ry * v;
            c = m_v3Position + v;
            DrawAxis(c, zAxis, xAxis, yAxis);
        }

        var e = b.extents;
        v3FrontTopLeft = new Vector3(c.x - e.x, c.y + e.y, c.z - e.z);
        v3FrontTopRight = new Vector3(c.x + e.x, c.y + e.y, c.z - e.z);
        v3FrontBottomLeft = new Vector3(c.x - e.x, c.y - e.y, c.z - e.z);
        v3FrontBottomRight = new Vector3(c.x + e.x, c.y - e.y, c.z - e.z);
        v3BackTopLeft = new Vector3(c.x - e.x, c.y + e.y, c.z + e.z);
        v3BackTopRight = new Vector3(c.x + e.x, c.y + e.y, c.z + e.z);
        v3BackBottomLeft = new Vector3(c.x - e.x, c.y - e.y, c.z + e.z);
        v3BackBottomRight = new Vector3(c.x + e.x, c.y - e.y, c.z + e.z);

        // The renderer type's box comes from world bounds and is already in world space: carrying its corners
        // through the target's transform again would move, turn and scale it twice.
        if (m_meshType == MeshType.SkinnedMeshRenderer && m_bUseLocal && m_v3EulerAngles.SqrMagnitude >= 9.9999994e-11f)
        {
            Vector3 Turn(Vector3 p) => c + ry * (rx * (rz * (p - c)));
            v3FrontTopLeft = Turn(v3FrontTopLeft);
            v3FrontTopRight = Turn(v3FrontTopRight);
            v3FrontBottomLeft = Turn(v3FrontBottomLeft);
            v3FrontBottomRight = Turn(v3FrontBottomRight);
            v3BackTopLeft = Turn(v3BackTopLeft);
            v3BackTopRight = Turn(v3BackTopRight);
            v3BackBottomLeft = Turn(v3BackBottomLeft);
            v3BackBottomRight = Turn(v3BackBottomRight);
        }
    }

    /// <summary>Draws the box's twelve edges, then probes beside its right face.</summary>
    public virtual void DrawBox()
    {
        if (Target is not { } target)
        {
            return;
        }

        DebugLines.DrawLine(v3FrontTopLeft, v3FrontTopRight, color);
        DebugLines.DrawLine(v3FrontTopRight, v3FrontBottomRight, color);
        DebugLines.DrawLine(v3FrontBottomRight, v3FrontBottomLeft, color);
        DebugLines.DrawLine(v3FrontBottomLeft, v3FrontTopLeft, color);
        DebugLines.DrawLine(v3BackTopLeft, v3BackTopRight, color);
        DebugLines.DrawLine(v3BackTopRight, v3BackBottomRight, color);
        DebugLines.DrawLine(v3BackBottomRight, v3BackBottomLeft, color);
        DebugLines.DrawLine(v3BackBottomLeft, v3BackTopLeft, color);
        DebugLines.DrawLine(v3FrontTopLeft, v3BackTopLeft, color);
        DebugLines.DrawLine(v3FrontTopRight, v3BackTopRight, color);
        DebugLines.DrawLine(v3FrontBottomRight, v3BackBottomRight, color);
        DebugLines.DrawLine(v3FrontBottomLeft, v3BackBottomLeft, color);
        Detect(v3FrontTopRight, v3FrontBottomRight, v3BackBottomRight, v3BackTopRight, target.Transform.Right, 8f, 0.05f);
    }

    /// <summary>Logs the box (and, for skinned targets, the local box) and a check of the rotation conventions.</summary>
    [ContextMenu("Print Bounds")]
    public virtual void PrintBounds()
    {
        Log.Info(Describe(string.Empty, m_boundses));
        if (m_meshType == MeshType.SkinnedMeshRenderer)
        {
            Log.Info(Describe("本地", m_localBoundses));
        }

        var a = new Vector3(0f, 0f, 1f);
        var b = Quaternion.AngleAxis(90f, Vector3.Forward) * a;
        var c = Quaternion.AngleAxis(90f, Vector3.Up) * b;
        var d = Quaternion.AngleAxis(90f, Vector3.Right) * c;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "A: {0}\n", a) + string.Format(CultureInfo.InvariantCulture, "B: {0}\n", b) + string.Format(CultureInfo.InvariantCulture, "C: {0}\n", c) + string.Format(CultureInfo.InvariantCulture, "D: {0}", d));
    }

    private static string Describe(string prefix, Bounds b) =>
        string.Format(CultureInfo.InvariantCulture, prefix + "中心点: {0}\n", b.center)
        + string.Format(CultureInfo.InvariantCulture, prefix + "尺  寸: {0}\n", b.size)
        + string.Format(CultureInfo.InvariantCulture, prefix + "范  围: {0}\n", b.extents)
        + string.Format(CultureInfo.InvariantCulture, prefix + "最小值: {0}\n", b.min)
        + string.Format(CultureInfo.InvariantCulture, prefix + "最大值: {0}", b.max);

    // A renderer without a root bone hangs from its own object.
    private static Transform RootBoneOf(SkinnedMeshRenderer renderer) => renderer.RootBone ?? renderer.Transform;

    // Each line ends at the unit vector towards center + 2 × axis, a point one unit from the world origin.
    private static void DrawAxis(Vector3 center, Vector3 zAxis3, Vector3 xAxis3, Vector3 yAxis3)
    {
        DebugLines.DrawLine(center, (center + zAxis3 * 2f).Normalized, new Color(0f, 0f, 1f, 1f));
        DebugLines.DrawLine(center, (center + xAxis3 * 2f).Normalized, new Color(1f, 0f, 0f, 1f));
        DebugLines.DrawLine(center, (center + yAxis3 * 2f).Normalized, new Color(0f, 1f, 0f, 1f));
    }

    private static void Detect(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Vector3 _direction, float _maxDectDis, float _step)
    {
        _ = p3;
        var n = (int)((p2 - p1).Magnitude / _step);
        var m = (int)((p4 - p1).Magnitude / _step);
        // A side shorter than one step is sampled along its first edge only instead of dividing by zero.
        var d1 = n > 0 ? (p2 - p1) / n : Vector3.Zero;
        var d2 = m > 0 ? (p4 - p1) / m : Vector3.Zero;
        var best = float.PositiveInfinity;
        var bestOrigin = Vector3.Zero;
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= m; j++)
            {
                var origin = p1 + d1 * i + d2 * j;
                if (Physics.Raycast(origin, _direction, out var hit, _maxDectDis))
                {
                    var distance = (hit.Point - origin).Magnitude;
                    if (distance < best)
                    {
                        best = distance;
                        bestOrigin = origin;
                    }
                }
            }
        }

        if (!float.IsPositiveInfinity(best))
        {
            DebugLines.DrawLine(bestOrigin, bestOrigin + _direction * best, ProbeColor);
        }
    }
}
