using Engine;

namespace DuzeRuv;

/// <summary>
/// Stages its object in time: each cycle applies a start state (hidden for <see cref="DelayType.DelayShow"/>,
/// shown for <see cref="DelayType.DelayHide"/>), waits on the scaled clock, then applies the end state.
/// A cycle runs at start and again whenever the component is enabled with iterations left.
/// </summary>
[AddComponentMenu("DuzeRuv/Utility/Delay")]
public partial class Delay : DuzeRuvBehaviour
{
    private const string ExcuteDelayCall = nameof(OnExcuteDelay);
    private const string CompleteDelayCall = nameof(OnCompleteDelay);

    [SerializeField]
    [FormerlySerializedAs("m_DelayType")]
    private DelayType m_delayType = DelayType.DelayShow;

    [SerializeField]
    [Label("Iterations")]
    [Tooltip("Loop: -1")]
    private int m_iIterations = -1;

    [SerializeField]
    [Label("Delay Time")]
    [Tooltip("绝对时间。如果父节点有Delay的时，尽量保证延时时间大于父节点的延时时间！")]
    [FormerlySerializedAs("delayTime")]
    private float m_fDelayTime = 1f;

    [SerializeField]
    [Label("Ignore Manager")]
    [Tooltip("是否忽略父节点中的DelayManager")]
    private bool m_bIgnoreDelayManager;

    [SerializeField]
    [Label("Use Enable")]
    private bool m_bUseEnable = true;

    private DelayManager? m_delayManager;

    private DelayState m_delayState;

    private bool m_bStarted;

    /// <summary>What a cycle does to the object.</summary>
    public DelayType delayType { get => m_delayType; set => m_delayType = value; }

    /// <summary>Cycles that may still be restarted; −1 without limit.</summary>
    public int iterations { get => m_iIterations; set => m_iIterations = value; }

    /// <summary>Seconds of scaled time from the start of a cycle to its end.</summary>
    public float delayTime { get => m_fDelayTime; set => m_fDelayTime = value; }

    /// <summary>Whether the manager above leaves this component alone.</summary>
    public bool ignoreDelayManager { get => m_bIgnoreDelayManager; set => m_bIgnoreDelayManager = value; }

    /// <summary>The manager that claimed this component, or null.</summary>
    public DelayManager? delayManager { get => m_delayManager; set => m_delayManager = value; }

    /// <summary>Applies the end state (<paramref name="bComplete"/> true) or the start state (false).</summary>
    public void SetActive(bool bComplete)
    {
        switch (m_delayType)
        {
            case DelayType.DelayShow:
                SceneObject.SetActive(bComplete);
                break;
            case DelayType.DelayHide:
                SceneObject.SetActive(!bComplete);
                break;
        }
    }

    /// <summary>Applies the start state.</summary>
    [ContextMenu("Set Start Active")]
    public void SetStartActive() => SetActive(false);

    /// <summary>Applies the end state.</summary>
    [ContextMenu("Set End Active")]
    public void SetEndActive() => SetActive(true);

    /// <summary>Drops the pending cycle; with <paramref name="bComplete"/> and iterations left, ends it now.</summary>
    public void CancelDelay(bool bComplete)
    {
        CancelInvoke(ExcuteDelayCall);
        CancelInvoke(CompleteDelayCall);
        if (bComplete && m_iIterations != 0)
        {
            OnCompleteDelay();
        }

        m_delayState = DelayState.None;
    }

    /// <summary>Drops the pending cycle, leaving the start state applied.</summary>
    public void CancelDelay() => CancelDelay(false);

    /// <summary>Ends a waiting cycle now.</summary>
    [ContextMenu("Reset Delay")]
    public void ResetDelay()
    {
        if (m_delayState == DelayState.Delaying)
        {
            CancelDelay(true);
        }
    }

    /// <summary>Shows the object again when the manager above is enabled, so that its cycle can rerun.</summary>
    public void OnDelayManagerEnable()
    {
        if (!m_bIgnoreDelayManager && m_bUseEnable && !SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
    }

    /// <summary>Ends a waiting cycle now when the manager above is disabled.</summary>
    public void OnDelayManagerDisable()
    {
        if (!m_bIgnoreDelayManager && m_delayState == DelayState.Delaying)
        {
            CancelDelay(true);
        }
    }

    protected override void Start()
    {
        m_bStarted = true;
        m_delayState = DelayState.None;
        OnExcuteDelay();
    }

    // Applying a state flips the object's active flag, which runs this hook and the disable hook at once
    // on this component; the Start and End states keep them from restarting or dropping the cycle then.
    protected override void OnEnable()
    {
        if (m_bStarted && m_iIterations != 0 && (m_delayState == DelayState.None || m_delayState == DelayState.Delaying))
        {
            CancelDelay(false);
            Invoke(ExcuteDelayCall, 0f);
        }
    }

    // A hiding object that was hidden from outside during its wait drops the cycle without using an iteration.
    protected override void OnDisable()
    {
        if (m_delayType == DelayType.DelayHide && m_delayState == DelayState.Delaying)
        {
            CancelDelay(false);
        }
    }

    [ContextMenu("Excute Delay")]
    private void OnExcuteDelay()
    {
        m_delayState = DelayState.Start;
        SetActive(false);
        Invoke(CompleteDelayCall, m_fDelayTime);
        m_delayState = DelayState.Delaying;
    }

    private void OnCompleteDelay()
    {
        m_delayState = DelayState.End;
        SetActive(true);
        if (m_iIterations > 0)
        {
            m_iIterations--;
        }

        m_delayState = DelayState.None;
    }
}
