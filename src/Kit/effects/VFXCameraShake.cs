using Engine;
using Engine.Rendering;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.VFXKit;

/// <summary>
/// Shakes a camera from the object it sits on (the shake's source): the camera is pushed back and forth along
/// the line towards the source, with a strength that follows an envelope and fades with distance, while its
/// rotation jitters by smooth noise; at the end of a shake the camera is put back. Its timing settings follow
/// the tweens' (delay, duration, loop style, clock, enable behaviour, frame or physics step).
/// </summary>
[AddComponentMenu("DuzeRuv/VFX/Tween/VFXCameraShake")]
public partial class VFXCameraShake : VFXKitBehaviour
{
    private const float MinDistance = 0.00001f;

    // The settings have their own inspector, so the default one does not show them.
    [HideInInspector]
    public int cameraType;

    [HideInInspector]
    public Camera? camera;

    [HideInInspector]
    public float speed = 50f;

    [HideInInspector]
    public float magnitude = 1f;

    [HideInInspector]
    public float distanceForce = 100f;

    [HideInInspector]
    public float rotationDamper = 2f;

    [HideInInspector]
    public LoopStyle loopStyle = LoopStyle.Once;

    [HideInInspector]
    public EaseType easeType = EaseType.None;

    [HideInInspector]
    public Curve? animationCurve = Curve.FadeOneToZero();

    [HideInInspector]
    public float duration = 0.5f;

    [HideInInspector]
    public float delay;

    [HideInInspector]
    public bool ignoreTimeScale = true;

    [HideInInspector]
    public bool useEnable = true;

    [HideInInspector]
    public bool useFixedUpdate;

    protected bool mStarted;

    protected bool mEnabled = true;

    protected float mStartTime;

    protected Transform? mCacheTransform;

    protected Vector3 mCachePosition;

    protected Vector3 mCacheLocalAngle;

    protected Vector3 mOldAngle;

    protected Vector3 mDirection;

    protected float mElapsed;

    protected float mTime;

    protected float mRandomStart;

    protected float mDistanceDamper;

    /// <summary>The camera shaken: <see cref="camera"/>, else the scene's main camera (then kept in <see cref="camera"/>).</summary>
    public Camera? targetCmera
    {
        get
        {
            if (!EngineObject.IsAlive(camera))
            {
                camera = Camera.Main;
            }

            return camera;
        }
    }

    /// <summary>The shaken camera's transform, taken once.</summary>
    public Transform? cacheTransform
    {
        get
        {
            if (!EngineObject.IsAlive(mCacheTransform))
            {
                mCacheTransform = targetCmera?.Transform;
            }

            return mCacheTransform;
        }
    }

    /// <summary>Enables the component and starts a new shake (after the delay).</summary>
    [ContextMenu("Play")]
    public void Play()
    {
        Enabled = true;
        mStarted = false;
        mEnabled = true;
        ResetCycle();
    }

    /// <summary>Starts a new shake (after the delay) without touching whether the component is enabled.</summary>
    [ContextMenu("Reset To Beginning")]
    public void ResetToBeginning()
    {
        mStarted = false;
        mEnabled = true;
        ResetCycle();
    }

    /// <summary>A one-shot shake with <see cref="useEnable"/> starts again each time it is enabled.</summary>
    protected override void OnEnable()
    {
        if (useEnable && duration > 0f && loopStyle == LoopStyle.Once)
        {
            mStarted = false;
            ResetCycle();
        }

        if (!mStarted)
        {
            mEnabled = true;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (cacheTransform is not { } cam)
        {
            Log.Error("VFXCameraShake: no camera to shake for " + Name);
            return;
        }

        mCachePosition = cam.Position;
        mCacheLocalAngle = cam.LocalEulerAngles;
        mOldAngle = Vector3.Zero;
        var toSource = Transform.Position - mCachePosition;
        var distance = toSource.Magnitude;
        mDirection = distance > MinDistance ? toSource / distance : Vector3.Zero;
        mElapsed = 0f;
        mTime = 0f;
        mRandomStart = RandomSource.Shared.Range(-1000f, 1000f);
        mDistanceDamper = 1f - Mathx.Clamp01(Vector3.Distance(mCachePosition, Transform.Position) / distanceForce);
        UpdateStep();
    }

    protected override void Update()
    {
        if (!useFixedUpdate)
        {
            UpdateStep();
        }
    }

    protected override void FixedUpdate()
    {
        if (useFixedUpdate)
        {
            UpdateStep();
        }
    }

    // Only the start time is forgotten: the delay runs again after re-enabling.
    protected override void OnDisable() => mStarted = false;

    // Cached position, base angles, direction, noise offset and distance fade stay.
    private void ResetCycle()
    {
        mElapsed = 0f;
        mTime = 0f;
        mOldAngle = Vector3.Zero;
    }
}
