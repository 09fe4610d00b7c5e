namespace Engine.UI;

/// <summary>
/// What neighbouring draw entries must share to be drawn in one batch: material, texture and clipping.
/// </summary>
public readonly record struct BatchKey(int MaterialId, int TextureId, bool HasClipRect, Rect ClipRect);
