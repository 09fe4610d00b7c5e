namespace Engine;

/// <summary>Points in the frame where a host (the window, a recorder, a test) plugs its own work into a loop.</summary>
public enum FramePhase
{
    /// <summary>Right after the engine latched the frame's input.</summary>
    Input,

    /// <summary>After the canvas update: cameras, then screen-space canvases.</summary>
    Render,
}
