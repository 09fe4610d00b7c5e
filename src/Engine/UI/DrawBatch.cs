namespace Engine.UI;

/// <summary>
/// One draw call of a canvas: a run of <see cref="CanvasDrawList.BatchOrder"/> whose entries share a
/// batch key, drawn in that run's order.
/// </summary>
public readonly record struct DrawBatch(int First, int Count, BatchKey Key);
