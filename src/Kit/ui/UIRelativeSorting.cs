using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Keeps the sorting group on its object at a fixed sorting distance from a reference canvas, while a
/// scene is edited, and can put the particle renderers below it back to the group's order.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Utility/UIRelativeSorting")]
[DisallowMultipleComponent]
[RequireComponent(typeof(SortingGroup))]
[ExecuteInEditMode]
public class UIRelativeSorting : DERIZedBehaviour
{
    /// <summary>The reference canvas.</summary>
    public Canvas? m_canvas;

    /// <summary>Distance from the reference canvas's order.</summary>
    public int m_orderInLayerRelative;

    private SortingGroup? m_requireSortingGroup;

    /// <summary>The own sorting group, fetched on first use.</summary>
    public SortingGroup sortingGroup
    {
        get
        {
            if (!EngineObject.IsAlive(m_requireSortingGroup))
            {
                m_requireSortingGroup = GetComponent<SortingGroup>()!;
            }

            return m_requireSortingGroup!;
        }
    }

    /// <summary>The reference canvas's sorting order; 0 without one.</summary>
    public int orderInLayerTarget => EngineObject.IsAlive(m_canvas) ? m_canvas!.SortingOrder : 0;

    public int orderInLayerRelative => m_orderInLayerRelative;

    /// <summary>The sorting group's order.</summary>
    public int orderInLayer => sortingGroup.SortingOrder;

    protected override void Awake()
    {
    }

    /// <summary>While editing and with a reference canvas, gives the group its layer and order plus the distance.</summary>
    public void SetGroupSortingOrder()
    {
        if (AppFacts.IsPlaying || !EngineObject.IsAlive(m_canvas))
        {
            return;
        }

        sortingGroup.SortingLayerName = m_canvas!.SortingLayerName;
        sortingGroup.SortingOrder = m_canvas.SortingOrder + m_orderInLayerRelative;
    }

    /// <summary>
    /// Hands over to a <see cref="UIParticle"/> on the object when there is one (it removes itself);
    /// otherwise every particle renderer below gets the default layer and the group's order, also in play.
    /// </summary>
    [ContextMenu("Reset Particles")]
    public void ResetParticles()
    {
        var particle = GetComponent<UIParticle>();
        if (particle is not null)
        {
            particle.RemoveComponent();
            return;
        }

        foreach (var system in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            var renderer = system.Renderer;
            if (renderer is not null)
            {
                renderer.SortingLayerName = SortingLayers.Default;
                renderer.SortingOrder = sortingGroup.SortingOrder;
            }
        }
    }
}
