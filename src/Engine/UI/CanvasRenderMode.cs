namespace Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, in screen pixels, after the cameras.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>In screen pixels, placed in front of a camera and drawn with it.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>As an object in the scene.</summary>
    WorldSpace = 2,
}
