namespace Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window width in pixels; the default is a portrait phone shape.</summary>
    public int Width { get; set; } = 450;

    public int Height { get; set; } = 975;

    public string Title { get; set; } = "ClientShell";

    public bool Resizable { get; set; } = true;

    /// <summary>When set, a PNG of the window is written after <see cref="Frames"/> frames and the run ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to run before the screenshot or before stopping; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    /// <summary>The longest step one frame may feed the engine, so a stall does not jump the game far ahead.</summary>
    public float MaxFrameStep { get; set; } = 0.1f;

    /// <summary>
    /// When set, every frame steps the engine by exactly this many seconds instead of the time that passed, so a
    /// picture after a number of frames is the same on every machine (window tests of moving scenes).
    /// </summary>
    public float? FixedFrameStep { get; set; }

    /// <summary>
    /// Whether the window's mouse, keyboard and focus feed the engine's input; tests that drive the input
    /// themselves switch it off.
    /// </summary>
    public bool FeedWindowInput { get; set; } = true;

    /// <summary>Hides the window (tests); rendering still happens.</summary>
    public bool Hidden { get; set; }

    /// <summary>Grows the window by the display's content scale, so it looks the asked size on a high-density display.</summary>
    public bool FollowDisplayScale { get; set; } = true;
}
