namespace Engine.Rendering;

/// <summary>One line segment drawn for inspection, in world space.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color);
