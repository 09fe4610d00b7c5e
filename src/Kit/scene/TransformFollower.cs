using Engine;

namespace DuzeRuv;

/// <summary>
/// Keeps its object on a target: the target's position plus an offset, optionally its rotation and scale, in
/// world or local values. It copies only when the target or its own object no longer matches what was written
/// last, so something else moving the follower is undone and a still scene costs only the comparisons.
/// </summary>
[AddComponentMenu("DuzeRuv/Utility/TransformFollower")]
[DisallowMultipleComponent]
public class TransformFollower : DuzeRuvBehaviour
{
    [SerializeField]
    [Label("Target")]
    private Transform? m_tranTarget;

    [SerializeField]
    [Label("Offset")]
    private Vector3 m_v3Offset;

    [SerializeField]
    [Label("Use Relative Offset")]
    private bool m_bUseRelativeOffset;

    [SerializeField]
    [Label("Use Local")]
    private bool m_bUseLocal;

    [SerializeField]
    [Label("Follow Rotation")]
    private bool m_bFollowRotation;

    [SerializeField]
    [Label("Follow Scale")]
    private bool m_bFollowScale;

    private Transform? m_cacheSelfTransform;
    private Vector3 m_v3CacheSelfPosition;
    private Quaternion m_v3CacheSelfRotation;
    private Vector3 m_v3CacheSelfScale;
    private Vector3 m_v3CacheTargetPosition;
    private Quaternion m_v3CacheTargetRotation;
    private Vector3 m_v3CacheTargetScale;

    /// <summary>The object followed; setting it copies at once.</summary>
    public Transform? target
    {
        get => Target;
        set
        {
            m_tranTarget = value;
            Sync();
        }
    }

    /// <summary>Added to the target's position; setting it copies at once.</summary>
    public Vector3 offset
    {
        get => m_v3Offset;
        set
        {
            m_v3Offset = value;
            Sync();
        }
    }

    /// <summary>In world mode, reads the offset as a point of the target's parent space.</summary>
    public bool useRelativeOffset { get => m_bUseRelativeOffset; set => m_bUseRelativeOffset = value; }

    /// <summary>Works on local values instead of world values; a real change copies at once.</summary>
    public bool useLocal
    {
        get => m_bUseLocal;
        set
        {
            if (m_bUseLocal == value)
            {
                return;
            }

            m_bUseLocal = value;
            Sync();
        }
    }

    /// <summary>Also copies the target's rotation.</summary>
    public bool followRotation { get => m_bFollowRotation; set => m_bFollowRotation = value; }

    /// <summary>Also copies the target's scale.</summary>
    public bool followScale { get => m_bFollowScale; set => m_bFollowScale = value; }

    /// <summary>The target's position differs from the one read at the last copy.</summary>
    public bool isTargetPositionChanged => Target is { } t && PositionOf(t) != m_v3CacheTargetPosition;

    /// <summary>The target's rotation differs from the one read at the last copy.</summary>
    public bool isTargetRotationChanged => Target is { } t && !SameRotation(RotationOf(t), m_v3CacheTargetRotation);

    /// <summary>The target's scale differs from the one read at the last copy.</summary>
    public bool isTargetScaleChanged => Target is { } t && ScaleOf(t) != m_v3CacheTargetScale;

    /// <summary>The own position differs from the one written at the last copy.</summary>
    public bool isSelfPositionChanged => PositionOf(SelfTransform) != m_v3CacheSelfPosition;

    /// <summary>The own rotation differs from the one written at the last copy.</summary>
    public bool isSelfRotationChanged => !SameRotation(RotationOf(SelfTransform), m_v3CacheSelfRotation);

    /// <summary>The own scale differs from the one written at the last copy.</summary>
    public bool isSelfScaleChanged => ScaleOf(SelfTransform) != m_v3CacheSelfScale;

    private Transform? Target => EngineObject.IsAlive(m_tranTarget) ? m_tranTarget : null;

    private Transform SelfTransform => m_cacheSelfTransform ??= Transform;

    /// <summary>Copies position, then rotation and scale when they are followed.</summary>
    [ContextMenu("Sync")]
    public void Sync()
    {
        if (Target is null)
        {
            return;
        }

        SyncPosition();
        if (m_bFollowRotation)
        {
            SyncRotation();
        }

        if (m_bFollowScale)
        {
            SyncScale();
        }
    }

    /// <summary>Puts the own object at the target's position plus the offset.</summary>
    [ContextMenu("Sync Position")]
    public void SyncPosition()
    {
        if (Target is not { } t)
        {
            return;
        }

        var o = m_v3Offset;
        if (m_bUseRelativeOffset && !m_bUseLocal && t.Parent is { } targetParent)
        {
            // The follower lands on the point m_v3Offset of the target's parent space, wherever the target is inside it.
            o = targetParent.TransformPoint(m_v3Offset) - t.Position;
        }

        var self = SelfTransform;
        if (m_bUseLocal)
        {
            m_v3CacheTargetPosition = t.LocalPosition;
            m_v3CacheSelfPosition = m_v3CacheTargetPosition + o;
            self.LocalPosition = m_v3CacheSelfPosition;
        }
        else
        {
            m_v3CacheTargetPosition = t.Position;
            m_v3CacheSelfPosition = m_v3CacheTargetPosition + o;
            self.Position = m_v3CacheSelfPosition;
        }
    }

    /// <summary>Gives the own object the target's rotation (no rotation offset).</summary>
    [ContextMenu("Sync Rotation")]
    public void SyncRotation()
    {
        if (!m_bFollowRotation || Target is not { } t)
        {
            return;
        }

        var rotation = RotationOf(t);
        m_v3CacheTargetRotation = rotation;
        m_v3CacheSelfRotation = rotation;
        if (m_bUseLocal)
        {
            SelfTransform.LocalRotation = rotation;
        }
        else
        {
            SelfTransform.Rotation = rotation;
        }
    }

    /// <summary>Gives the own object the target's scale (in world mode, divided by the own parent's world scale).</summary>
    [ContextMenu("Sync Scale")]
    public void SyncScale()
    {
        if (!m_bFollowScale || Target is not { } t)
        {
            return;
        }

        var self = SelfTransform;
        if (m_bUseLocal)
        {
            m_v3CacheTargetScale = t.LocalScale;
            m_v3CacheSelfScale = m_v3CacheTargetScale;
            self.LocalScale = m_v3CacheSelfScale;
            return;
        }

        var s = t.LossyScale;
        m_v3CacheTargetScale = s;
        self.LocalScale = self.Parent is { } parent ? s.Divide(parent.LossyScale) : s;

        // World mode compares world scales, so the world scale written is what is remembered: remembering the
        // local quotient would read as a change on every frame under a scaled parent.
        m_v3CacheSelfScale = s;
    }

    protected override void OnEnable() => Sync();

    protected override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }

        if (isTargetPositionChanged || isSelfPositionChanged)
        {
            SyncPosition();
        }

        if (m_bFollowRotation && (isTargetRotationChanged || isSelfRotationChanged))
        {
            SyncRotation();
        }

        if (m_bFollowScale && (isTargetScaleChanged || isSelfScaleChanged))
        {
            SyncScale();
        }
    }

    private Vector3 PositionOf(Transform t) => m_bUseLocal ? t.LocalPosition : t.Position;

    private Quaternion RotationOf(Transform t) => m_bUseLocal ? t.LocalRotation : t.Rotation;

    private Vector3 ScaleOf(Transform t) => m_bUseLocal ? t.LocalScale : t.LossyScale;

    // Component-wise float equality, under which two not-a-number values are equal.
    private static bool SameRotation(Quaternion a, Quaternion b) =>
        a.x.Equals(b.x) && a.y.Equals(b.y) && a.z.Equals(b.z) && a.w.Equals(b.w);
}
