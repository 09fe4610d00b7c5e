using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Keeps the canvas on its object at a fixed sorting distance from a reference canvas, while a scene is edited.</summary>
[AddComponentMenu("DuzeRuv/UI/Utility/UIRelativeCanvas")]
[DisallowMultipleComponent]
[RequireComponent(typeof(Canvas), typeof(RectTransform))]
[ExecuteInEditMode]
public class UIRelativeCanvas : DERIZedBehaviour
{
    /// <summary>The reference canvas.</summary>
    public Canvas? m_canvas;

    /// <summary>Distance from the reference canvas's order.</summary>
    public int m_orderInLayerRelative;

    private Canvas? m_requireCanvas;

    /// <summary>The own canvas; the first use switches it to sort on its own.</summary>
    public Canvas canvas
    {
        get
        {
            if (!EngineObject.IsAlive(m_requireCanvas))
            {
                m_requireCanvas = GetComponent<Canvas>()!;
                m_requireCanvas.OverrideSorting = true;
            }

            return m_requireCanvas!;
        }
    }

    /// <summary>The reference canvas's sorting order; 0 without one.</summary>
    public int orderInLayerTarget => EngineObject.IsAlive(m_canvas) ? m_canvas!.SortingOrder : 0;

    public int orderInLayerRelative => m_orderInLayerRelative;

    /// <summary>The own canvas's sorting order.</summary>
    public int orderInLayer => canvas.SortingOrder;

    /// <summary>While editing and with a reference canvas, gives the own canvas its layer and order plus the distance.</summary>
    public void SetCanvasSortingOrder()
    {
        if (AppFacts.IsPlaying || !EngineObject.IsAlive(m_canvas))
        {
            return;
        }

        canvas.SortingLayerName = m_canvas!.SortingLayerName;
        canvas.SortingOrder = m_canvas.SortingOrder + m_orderInLayerRelative;
    }
}
