using Engine.UI;

namespace Engine.Rendering;

/// <summary>One step of the screen overlay: a whole canvas, or one renderer under a screen-space canvas.</summary>
public readonly record struct OverlayItem(Canvas? Canvas, Renderer? Renderer);
