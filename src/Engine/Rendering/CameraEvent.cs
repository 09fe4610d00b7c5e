namespace Engine.Rendering;

/// <summary>Points in a camera's rendering where attached command buffers run.</summary>
public enum CameraEvent
{
    BeforeForwardOpaque = 0,
    AfterForwardOpaque = 1,
    BeforeImageEffectsOpaque = 2,
    AfterImageEffectsOpaque = 3,
    BeforeForwardAlpha = 4,
    AfterForwardAlpha = 5,
    BeforeImageEffects = 6,
    AfterImageEffects = 7,
    AfterEverything = 8,
}
