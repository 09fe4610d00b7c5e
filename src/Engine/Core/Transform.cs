using Engine.Rendering;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the parent and the
/// ordered children. World placement is derived and cached; any local change invalidates the subtree.
/// </summary>
public partial class Transform : Component
{
    [SerializeField]
    private Vector3 localPosition;

    [SerializeField]
    private Quaternion localRotation = Quaternion.Identity;

    [SerializeField]
    private Vector3 localScale = Vector3.One;

    private readonly List<Transform> children = new();
    private Transform? parent;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    /// <summary>Set whenever the placement changes; code that watches it clears it.</summary>
    public bool HasChanged { get; set; } = true;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Code that writes the same place every frame leaves the picture unchanged.
            if (localPosition != value)
            {
                FrameChanges.Mark();
            }

            localPosition = value;
            Invalidate();
            OnLocalPositionAssigned();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = value.Normalized;
            if (localRotation != normalized)
            {
                FrameChanges.Mark();
            }

            localRotation = normalized;
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                FrameChanges.Mark();
            }

            localScale = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.LocalToWorldMatrix.MultiplyPoint3x4(localPosition);
        set => LocalPosition = parent is null ? value : parent.WorldToLocalMatrix.MultiplyPoint3x4(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as far as a vector can say it (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent is null)
            {
                return localScale;
            }

            var p = parent.LossyScale;
            return new Vector3(p.x * localScale.x, p.y * localScale.y, p.z * localScale.z);
        }
    }

    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    /// <summary>Local space to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.TRS(localPosition, localRotation, localScale);
                localToWorld = parent is null ? local : parent.LocalToWorldMatrix * local;
                worldDirty = false;
                inverseDirty = true;
            }

            return localToWorld;
        }
    }

    /// <summary>World space to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            if (inverseDirty)
            {
                worldToLocal = m.Inverse;
                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => LocalToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(Vector3 point) => WorldToLocalMatrix.MultiplyPoint3x4(point);

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>Transforms a vector from local to world space (scale applied, position ignored).</summary>
    public Vector3 TransformVector(Vector3 vector) => LocalToWorldMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(Vector3 vector) => WorldToLocalMatrix.MultiplyVector(vector);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        LocalRotation = rotation;
        OnLocalPositionAssigned();
    }

    /// <summary>Moves by a translation in local axes (world axes when <paramref name="worldSpace"/>).</summary>
    public void Translate(Vector3 translation, bool worldSpace = false) =>
        Position += worldSpace ? translation : TransformDirection(translation);

    /// <summary>Rotates by Euler angles about the local axes (world axes when <paramref name="worldSpace"/>).</summary>
    public void Rotate(Vector3 eulerAngles, bool worldSpace = false)
    {
        var q = Quaternion.Euler(eulerAngles);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    /// <summary>Rotates about an axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at the target.</summary>
    public void LookAt(Vector3 worldPosition, Vector3? worldUp = null)
    {
        var direction = worldPosition - Position;
        if (direction.SqrMagnitude > 1e-12f)
        {
            Rotation = Quaternion.LookRotation(direction, worldUp ?? Vector3.Up);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Marks this subtree's cached world placement stale.</summary>
    protected void Invalidate()
    {
        HasChanged = true;
        if (worldDirty)
        {
            // Children were invalidated when this one was, and nothing recomputed since.
            return;
        }

        worldDirty = true;
        inverseDirty = true;
        foreach (var child in children)
        {
            child.Invalidate();
        }

        OnInvalidated();
    }

    /// <summary>Rectangle transforms and other placement-derived state react here.</summary>
    internal virtual void OnInvalidated()
    {
    }

    /// <summary>Rectangle transforms re-derive their anchored position when the local position is written.</summary>
    internal virtual void OnLocalPositionAssigned()
    {
    }

    internal override void AfterFieldsLoaded()
    {
        localRotation = localRotation.Normalized;
        worldDirty = false;
        Invalidate();
    }
}
