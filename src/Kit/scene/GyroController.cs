using Engine;

namespace DuzeRuv;

/// <summary>
/// Tilts its object a little as the phone turns, for a parallax effect: the gyroscope's rate is summed into two
/// angles, the applied turn about x and y is clamped around the starting orientation, and the local rotation eases
/// towards it each frame. Locking switches the gyroscope off and puts the object back to its start.
/// </summary>
public class GyroController : Behaviour
{
    public Vector3 mInitEuler = Vector3.Zero;

    [SerializeField]
    private Quaternion mInitRotation = Quaternion.Identity;

    [SerializeField]
    [ValueRange(0f, 1f)]
    private float mXRotateRateScale = 0.15f;

    [SerializeField]
    [ValueRange(0f, 1f)]
    private float mYRotateRateScale = 0.15f;

    // The default of 1 lies outside the inspector's range on purpose: it makes the object follow at once.
    [SerializeField]
    [ValueRange(0f, 0.2f)]
    private float mRestoreRate = 1f;

    [SerializeField]
    private float mXMaxRotateRate = 4f;

    [SerializeField]
    private float mYMaxRotateRate = 6f;

    [SerializeField]
    private float mXRotateRate;

    [SerializeField]
    private float mYRotateRate;

    [SerializeField]
    private Transform? mTransform;

    [SerializeField]
    private bool mLocked;

    /// <summary>
    /// Locked stops the tilting, switches the gyroscope off and snaps back to the starting orientation; unlocked
    /// switches it on and goes on from the angles summed so far.
    /// </summary>
    public bool locked
    {
        get => mLocked;
        set
        {
            Input.GyroEnabled = !value;
            mLocked = value;
            // Before the start there is no starting orientation to go back to.
            if (value && EngineObject.IsAlive(mTransform))
            {
                mTransform!.LocalRotation = mInitRotation;
            }
        }
    }

    protected override void Start()
    {
        mTransform = Transform;
        mInitRotation = mTransform.LocalRotation;
        mInitEuler = mInitRotation.EulerAngles;
        locked = false;
    }

    protected override void Update()
    {
        if (mLocked || !EngineObject.IsAlive(mTransform))
        {
            return;
        }

        // The platform's rate in radians per second is summed once per frame, without the time step.
        var rate = Input.GyroRotationRateUnbiased;
        mXRotateRate += rate.x * mXRotateRateScale;
        mYRotateRate += rate.y * mYRotateRateScale;
        var ax = Mathx.Sign(mXRotateRate) * Mathx.Min(Mathx.Abs(mXRotateRate), mXMaxRotateRate);
        var ay = Mathx.Sign(mYRotateRate) * Mathx.Min(Mathx.Abs(mYRotateRate), mYMaxRotateRate);
        var target = Quaternion.Euler(mInitEuler.x + ax, mInitEuler.y + ay, mInitEuler.z);
        mTransform!.LocalRotation = Quaternion.Slerp(mTransform.LocalRotation, target, mRestoreRate);
    }
}
