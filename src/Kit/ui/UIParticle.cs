using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Keeps the sorting of every particle renderer below its object, as an absolute order or at a distance
/// from a reference canvas. The renderers are only written while a scene is edited: in play the sorting
/// saved in them is what counts.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Utility/UIParticle")]
[DisallowMultipleComponent]
[ExecuteInEditMode]
public class UIParticle : DERIZedBehaviour
{
    /// <summary>The reference canvas.</summary>
    public Canvas? m_canvas;

    /// <summary>Sorting layer given to the renderers.</summary>
    [SortingLayerPicker]
    public string? m_sortingLayer;

    /// <summary>Whether the order follows the reference canvas.</summary>
    public bool m_relative;

    /// <summary>Absolute sorting order given to the renderers.</summary>
    public int m_orderInLayer;

    /// <summary>Distance from the reference canvas's order.</summary>
    public int m_orderInLayerRelative;

    /// <summary>True when the order follows a reference canvas that is set.</summary>
    public bool relative => m_relative && EngineObject.IsAlive(m_canvas);

    /// <summary>The reference canvas's sorting order; 0 without one.</summary>
    public int orderInLayerTarget => EngineObject.IsAlive(m_canvas) ? m_canvas!.SortingOrder : 0;

    /// <summary>Distance from the reference canvas; a write is taken only while <see cref="relative"/>.</summary>
    public int orderInLayerRelative
    {
        get => m_orderInLayerRelative;
        set
        {
            if (relative)
            {
                m_orderInLayerRelative = value;
                m_orderInLayer = value + orderInLayerTarget;
            }

            ResetOrderInLayer();
        }
    }

    /// <summary>Absolute order; a write is taken only while not <see cref="relative"/>.</summary>
    public int orderInLayer
    {
        get => m_orderInLayer;
        set
        {
            if (!relative)
            {
                m_orderInLayer = value;
                m_orderInLayerRelative = value - orderInLayerTarget;
            }

            ResetOrderInLayer();
        }
    }

    /// <summary>While editing, derives the other order from the one that leads and writes the renderers.</summary>
    public void ResetOrderInLayer()
    {
        if (AppFacts.IsPlaying)
        {
            return;
        }

        if (relative)
        {
            m_orderInLayer = m_orderInLayerRelative + orderInLayerTarget;
        }
        else
        {
            m_orderInLayerRelative = m_orderInLayer - orderInLayerTarget;
        }

        SetRenderersSortingOrder();
    }

    /// <summary>While editing, gives every particle renderer below (switched-off ones too) the stored layer and order.</summary>
    public void SetRenderersSortingOrder()
    {
        if (AppFacts.IsPlaying)
        {
            return;
        }

        foreach (var system in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            var renderer = system.Renderer;
            if (renderer is null)
            {
                continue;
            }

            renderer.SortingLayerName = m_sortingLayer!;
            renderer.SortingOrder = m_orderInLayer;
        }
    }

    /// <summary>Puts the renderers back to the default layer and order 0 (while editing) and removes this component at once.</summary>
    [ContextMenu("Remove Component")]
    public void RemoveComponent()
    {
        m_relative = false;
        m_sortingLayer = SortingLayers.Default;
        orderInLayer = 0;
        ResetOrderInLayer();
        DestroyImmediate(this);
    }

    /// <summary>The canvas on <paramref name="tran"/> or on its nearest ancestor that has one.</summary>
    public static Canvas? FindCanvas(Transform tran)
    {
        for (var t = tran; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }

        return null;
    }
}
