using Engine;

namespace DuzeRuv;

/// <summary>
/// The root of a unit (one character or prop made of several rendered parts): listed in a process-wide registry
/// while enabled, it keeps the list of its parts so that other components can ask whether the unit is drawn.
/// </summary>
[AddComponentMenu("DuzeRuv/Utility/UnitManager")]
[DisallowMultipleComponent]
public class UnitManager : DuzeRuvBehaviour
{
    // Registered managers belong to one world; a fresh world starts with none.
    private static readonly WorldLocal<List<UnitManager>> m_listUnitManagers = new(static () => new());

    private Collider? m_collider;

    [SerializeField]
    [Label("Unit Renderers")]
    private List<UnitRenderer?>? m_listUnitRenderers = new();

    /// <summary>Every enabled unit manager, in the order they were enabled.</summary>
    public static List<UnitManager> listUnitManagers => m_listUnitManagers.Value;

    /// <summary>The unit's collider: on the object itself, else the first below it (inactive ones included).</summary>
    public Collider? collider
    {
        get
        {
            if (!EngineObject.IsAlive(m_collider))
            {
                m_collider = GetComponent<Collider>() ?? GetComponentInChildren<Collider>(true);
            }

            return m_collider;
        }
    }

    /// <summary>The unit's parts.</summary>
    public List<UnitRenderer?> listUnitRenderers => m_listUnitRenderers ??= new List<UnitRenderer?>();

    /// <summary>The first part, or null when there is none.</summary>
    public UnitRenderer? mainUnitRenderer =>
        m_listUnitRenderers is { Count: > 0 } list && EngineObject.IsAlive(list[0]) ? list[0] : null;

    /// <summary>Refills the part list with every part below the unit (inactive ones included) that belongs to it.</summary>
    [ContextMenu("Collect Unit Renderers")]
    public void CollectUnitRenderers()
    {
        var list = listUnitRenderers;
        list.Clear();
        foreach (var part in GetComponentsInChildren<UnitRenderer>(true))
        {
            if (part.BoundOrNearestUnitManager() == this && !list.Contains(part))
            {
                list.Add(part);
            }
        }
    }

    /// <summary>Adds a part unless it is listed already.</summary>
    public void CollectUnitRenderer(UnitRenderer? r)
    {
        if (!listUnitRenderers.Contains(r))
        {
            listUnitRenderers.Add(r);
        }
    }

    /// <summary>Removes a part when it is listed.</summary>
    public void DiscardUnitRenderer(UnitRenderer? r) => listUnitRenderers.Remove(r);

    /// <summary>True when the unit has a collider.</summary>
    public bool HasCollider() => EngineObject.IsAlive(collider);

    /// <summary>True when some listed part exists and has a renderer.</summary>
    public bool HasRenderer()
    {
        foreach (var part in listUnitRenderers)
        {
            if (EngineObject.IsAlive(part) && EngineObject.IsAlive(part!.renderer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when some listed part exists, has a renderer and is drawn by some camera.</summary>
    public bool HasVisibleRenderer()
    {
        foreach (var part in listUnitRenderers)
        {
            if (EngineObject.IsAlive(part) && EngineObject.IsAlive(part!.renderer) && part.isVisible)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnEnable()
    {
        if (!m_listUnitManagers.Value.Contains(this))
        {
            m_listUnitManagers.Value.Add(this);
        }
    }

    protected override void Start() => CollectUnitRenderers();

    protected override void OnDisable() => m_listUnitManagers.Value.Remove(this);

    protected override void OnDestroy() => m_listUnitManagers.Value.Remove(this);
}
