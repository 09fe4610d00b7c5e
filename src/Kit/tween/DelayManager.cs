using Engine;

namespace DuzeRuv;

/// <summary>
/// Claims the <see cref="Delay"/> components and managers below it. Enabling it shows their objects again
/// so their cycles rerun; disabling it ends every waiting cycle at once.
/// </summary>
[AddComponentMenu("DuzeRuv/Utility/DelayManager")]
[DisallowMultipleComponent]
public class DelayManager : DuzeRuvBehaviour
{
    [SerializeField]
    [Label("DelayManagers")]
    private List<DelayManager> m_listDelayManagers = new();

    [SerializeField]
    [Label("Delays")]
    private List<Delay> m_listDelays = new();

    private DelayManager? m_parentDelayManager;

    private bool m_bCollect;

    /// <summary>The managers below that this one claimed (recorded only; they are driven by their own hooks).</summary>
    public List<DelayManager> listDelayManagers => m_listDelayManagers;

    /// <summary>The delays this manager claimed.</summary>
    public List<Delay> listDelays => m_listDelays;

    /// <summary>The manager that claimed this one, or null.</summary>
    public DelayManager? parentDelayManager { get => m_parentDelayManager; set => m_parentDelayManager = value; }

    /// <summary>Claims the unclaimed managers and delays on active objects below (its own object included).</summary>
    public void Collect()
    {
        m_bCollect = true;
        CollectDelayManagers();
        CollectDelays();
    }

    /// <summary>Claims every unclaimed manager on active objects below, other than itself.</summary>
    public void CollectDelayManagers()
    {
        m_listDelayManagers.Clear();
        foreach (var manager in SceneObject.GetComponentsInChildren<DelayManager>(includeInactive: true))
        {
            if (manager != this && IsActiveBelow(manager) && manager.m_parentDelayManager is null)
            {
                manager.m_parentDelayManager = this;
                m_listDelayManagers.Add(manager);
            }
        }
    }

    /// <summary>Claims every unclaimed delay on active objects below.</summary>
    public void CollectDelays()
    {
        m_listDelays.Clear();
        foreach (var delay in SceneObject.GetComponentsInChildren<Delay>(includeInactive: true))
        {
            if (IsActiveBelow(delay) && delay.delayManager is null)
            {
                delay.delayManager = this;
                m_listDelays.Add(delay);
            }
        }
    }

    /// <summary>Shows again the objects of the claimed delays that allow it.</summary>
    public void ExcuteDelayManagerEnable()
    {
        for (var i = 0; i < m_listDelays.Count; i++)
        {
            var delay = m_listDelays[i];
            if (IsAlive(delay) && !delay.ignoreDelayManager)
            {
                delay.OnDelayManagerEnable();
            }
        }
    }

    /// <summary>Ends the waiting cycles of the claimed delays now.</summary>
    public void ExcuteDelayManagerDisable()
    {
        // Index loops: ending a cycle shows or hides objects, whose hooks may run other managers' code.
        for (var i = 0; i < m_listDelays.Count; i++)
        {
            var delay = m_listDelays[i];
            if (IsAlive(delay) && !delay.ignoreDelayManager)
            {
                delay.OnDelayManagerDisable();
            }
        }
    }

    // The engine activates a subtree parent first, so while this manager is being enabled the objects below
    // it are not yet active in the hierarchy; an object counts as active when it and every object between it
    // and this one are switched on.
    private bool IsActiveBelow(Component c)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = c.Transform; t is not null && t != Transform; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    protected override void OnEnable()
    {
        if (!m_bCollect)
        {
            Collect();
        }

        ExcuteDelayManagerEnable();
    }

    protected override void OnDisable() => ExcuteDelayManagerDisable();
}
