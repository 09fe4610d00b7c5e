using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Switches pointer hits on or off for its object and everything below it.</summary>
[AddComponentMenu("DuzeRuv/UI/Interaction/UICanvasRaycastFilter")]
public class UICanvasRaycastFilter : DERIZedBehaviour, ICanvasRaycastFilter
{
    /// <summary>Whether graphics at and below the object can be hit.</summary>
    [Label("Valid")]
    [FormerlySerializedAs("IsFocus")]
    public bool m_bValid;

    /// <summary>Answers <see cref="m_bValid"/> wherever the pointer is.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => m_bValid;
}
