using Engine.Rendering;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// The native window and the real-time frame driver: each frame it hands the window's queued events to
/// the engine in order, steps the engine with the real elapsed time, and presents what the engine's
/// render phase drew. The only place that talks to the window library, together with the renderer.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly DesktopOptions options;
    private SdlWindow? window;
    private bool displayConnected;
    private GraphicsDevice? device;
    private bool closeRequested;
    private bool screenshotPending;
    private double presentMilliseconds;
    private ulong frameStartNs;
    private ulong slotEndNs;
    private long drawnVersion = -1;
    private bool redrawNeeded = true;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>The window is open and drawing.</summary>
    public bool IsOpen => window is not null;

    /// <summary>Frames drawn and presented so far; a frame in which nothing visible changed is not.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Frames the engine stepped so far, drawn or not (<see cref="DesktopOptions.Frames"/> counts these).</summary>
    public long FramesStepped { get; private set; }

    /// <summary>True when the driver took the request for vertical sync (presenting then waits for the display).</summary>
    public bool VSyncActive { get; private set; }

    /// <summary>Draws the engine's scene each frame; set before <see cref="Run"/>.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The window's GL device while it is open.</summary>
    public GraphicsDevice? Device => device;

    /// <summary>Raised after a screenshot file was written.</summary>
    public event Action<string>? ScreenshotWritten;

    /// <summary>Engine CPU time of the last frame (update, canvas rebuild, draw submission) in milliseconds.</summary>
    public double LastEngineMilliseconds { get; private set; }

    /// <summary>Whole time of the last frame, presentation included, in milliseconds.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>
    /// Opens the window with the app's title, size and frame settings. Throws
    /// <see cref="DesktopUnavailableException"/> with a one-line reason when the machine cannot show it.
    /// </summary>
    /// <summary>
    /// Connects to the display without opening the window yet, so a caller learns at once (and cheaply) whether a
    /// window can be had before it starts other work; <see cref="Open"/> does this itself when it was not done.
    /// </summary>
    /// <exception cref="DesktopUnavailableException">There is no display to connect to.</exception>
    public void ConnectDisplay()
    {
        if (window is null && !displayConnected)
        {
            SdlWindow.InitVideo();
            displayConnected = true;
        }
    }

    public void Open()
    {
        if (window is not null)
        {
            return;
        }

        window = SdlWindow.Open(options);
        device = new GraphicsDevice(window.Gl, () => window.PixelSize);
        ApplyFrameRate();
        Clock.SetRealtimeSource(() => SDL_GetTicksNS() / 1e9);
        Clipboard.Connect(() => SDL_HasClipboardText() ? SDL_GetClipboardText() : string.Empty, text => SDL_SetClipboardText(text));
        UpdateScreenSize();
        Renderer?.Initialize(device);
    }

    /// <summary>
    /// Opens the window if needed and has the renderer build what the first frame will draw with (see
    /// <see cref="IFrameRenderer.WarmUp"/>); the window's picture is cleared afterwards and presented black.
    /// </summary>
    public void WarmUp(IReadOnlyList<(Engine.Rendering.Material Material, Texture? Texture)> draws)
    {
        ArgumentNullException.ThrowIfNull(draws);
        Open();
        if (Renderer is null || draws.Count == 0)
        {
            return;
        }

        Renderer.WarmUp(draws);
        device!.BindTarget(null);
        device.State.Clear(Color.Black, depthAndStencil: true);
        // The first presentation sets up the copy to the window as well: a black picture, as the window shows anyway.
        window!.Present();
    }

    /// <summary>Follows the engine's frame settings: vertical sync when asked, and the target frame rate (negative: unlimited).</summary>
    public void ApplyFrameRate()
    {
        if (window is not null)
        {
            VSyncActive = window.SetSwapInterval(AppFacts.VSyncCount > 0 ? 1 : 0) && AppFacts.VSyncCount > 0;
        }
    }

    /// <summary>
    /// Frames per second the loop keeps to: with vertical sync asked, the display's rate divided by the
    /// sync count; else the target frame rate; without one (zero or negative) the display's rate. Never
    /// unlimited: a loop that skips unchanged pictures would otherwise spin.
    /// </summary>
    public double PacedFrameRate
    {
        get
        {
            var display = window?.RefreshRate ?? 0f;
            var refresh = display > 1f ? display : DefaultRefreshRate;
            if (AppFacts.VSyncCount > 0)
            {
                return refresh / AppFacts.VSyncCount;
            }

            return AppFacts.TargetFrameRate > 0 ? AppFacts.TargetFrameRate : refresh;
        }
    }

    /// <summary>The rate assumed when the display does not say (virtual displays often do not).</summary>
    public const double DefaultRefreshRate = 60.0;

    /// <summary>
    /// Runs frames until the window is closed, the app asks to quit, or the frame count of the options is
    /// reached (writing the screenshot there). Ends through the app's quit path.
    /// </summary>
    public void Run(EngineLoop loop)
    {
        Open();
        loop.AddPhaseHandler(FramePhase.Render, RenderPhase);
        // The rate may have been set between opening the window and running (a scene loaded in between).
        ApplyFrameRate();
        var lastRate = (AppFacts.TargetFrameRate, AppFacts.VSyncCount);
        var last = SDL_GetTicksNS();
        try
        {
            while (!closeRequested && !loop.QuitRequested)
            {
                frameStartNs = SDL_GetTicksNS();
                var elapsed = (frameStartNs - last) / 1e9;
                var dt = options.FixedFrameStep ?? (float)Math.Min(options.MaxFrameStep, elapsed);
                LastFrameMilliseconds = elapsed * 1000.0;
                last = frameStartNs;
                PumpEvents();
                if (closeRequested)
                {
                    break;
                }

                screenshotPending = options.ScreenshotPath is not null && options.Frames > 0 && FramesStepped + 1 >= options.Frames;
                presentMilliseconds = 0;
                var engineStart = SDL_GetTicksNS();
                loop.Step(dt);
                FramesStepped++;
                LastEngineMilliseconds = ((SDL_GetTicksNS() - engineStart) / 1e6) - presentMilliseconds;
                if ((AppFacts.TargetFrameRate, AppFacts.VSyncCount) != lastRate)
                {
                    lastRate = (AppFacts.TargetFrameRate, AppFacts.VSyncCount);
                    ApplyFrameRate();
                }

                if (options.Frames > 0 && FramesStepped >= options.Frames)
                {
                    break;
                }
            }
        }
        finally
        {
            loop.RemovePhaseHandler(FramePhase.Render, RenderPhase);
            loop.Shutdown();
        }
    }

    /// <summary>
    /// Draws and presents the frame, unless nothing visible changed since the picture on screen was drawn
    /// and the window did not ask for it again (exposed, resized): then the frame only waits for its slot.
    /// </summary>
    private void RenderPhase()
    {
        if (!screenshotPending && !redrawNeeded && FrameChanges.Version == drawnVersion)
        {
            var waitStart = SDL_GetTicksNS();
            WaitForFrameSlot();
            presentMilliseconds = (SDL_GetTicksNS() - waitStart) / 1e6;
            return;
        }

        device!.BindTarget(null);
        device.State.Clear(Color.Black, depthAndStencil: true);
        Renderer?.Render();
        // Taken after drawing: drawing changes nothing in the scene, so what it may mark is no news.
        drawnVersion = FrameChanges.Version;
        redrawNeeded = false;
        if (screenshotPending)
        {
            WriteScreenshot(options.ScreenshotPath!);
            screenshotPending = false;
        }

        // Presenting waits for the driver and the frame limiter: that time is not the engine's.
        var presentStart = SDL_GetTicksNS();
        window!.Present();
        WaitForFrameSlot();
        presentMilliseconds = (SDL_GetTicksNS() - presentStart) / 1e6;
        FramesShown++;
    }

    /// <summary>Sleeps until the frame's slot at <see cref="PacedFrameRate"/> ends (at once when presenting already waited that long).</summary>
    private void WaitForFrameSlot()
    {
        // Slots follow one another on a fixed beat, so that waking a little late does not slow the rate;
        // a frame that ran over a whole slot starts the beat again rather than rushing to catch up.
        var period = (ulong)(1e9 / PacedFrameRate);
        var now = SDL_GetTicksNS();
        slotEndNs = slotEndNs == 0 || slotEndNs + period < now ? frameStartNs + period : slotEndNs + period;
        if (now < slotEndNs)
        {
            SDL_DelayNS(slotEndNs - now);
        }
    }

    /// <summary>Writes what the window shows now as a PNG (call inside the render phase, after drawing).</summary>
    public void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var pixels = device!.ReadPixels(out var width, out var height);
        var image = new Texture2D(width, height);
        image.SetPixelData(0, 0, width, height, pixels);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, image.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {full}: {e.Message}");
            return;
        }

        Log.Info($"Screenshot written to {full}");
        ScreenshotWritten?.Invoke(full);
    }

    private void UpdateScreenSize()
    {
        var (w, h) = window!.PixelSize;
        AppFacts.ScreenWidth = w;
        AppFacts.ScreenHeight = h;
    }

    public void Dispose()
    {
        if (window is null)
        {
            return;
        }

        Renderer?.Dispose();
        device?.Dispose();
        device = null;
        window.Dispose();
        window = null;
        Clock.SetRealtimeSource(null);
        Clipboard.Connect(null, null);
    }
}
