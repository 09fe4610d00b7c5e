namespace Engine;

/// <summary>Points in the frame where systems outside the core (input, UI, rendering) plug in.</summary>
public enum FramePhase
{
    /// <summary>Reading the platform's input, first thing after the main-thread queue.</summary>
    Input,

    /// <summary>The event system turns input into UI events.</summary>
    EventDispatch,

    /// <summary>After the after-frame updates: layout phases, then graphic rebuilds.</summary>
    CanvasUpdate,

    /// <summary>Cameras, then screen-space canvases.</summary>
    Render,
}
