namespace Engine.Demos;

/// <summary>The sample's shapes, with inspector labels on some members.</summary>
public enum InspectorSampleShape
{
    [Label("Circle (smooth)")]
    Circle,
    RoundedSquare,
    [Label("Star, five points")]
    Star,
}
