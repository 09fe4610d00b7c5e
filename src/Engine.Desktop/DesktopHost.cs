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
    private GraphicsDevice? device;
    private bool closeRequested;
    private bool screenshotPending;
    private double presentMilliseconds;
    private ulong frameStartNs;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>The window is open and drawing.</summary>
    public bool IsOpen => window is not null;

    /// <summary>Frames presented so far.</summary>
    public long FramesShown { get; private set; }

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
        UpdateScreenSize();
        Renderer?.Initialize(device);
    }

    /// <summary>Follows the engine's frame settings: vertical sync when asked, and the target frame rate (negative: unlimited).</summary>
    public void ApplyFrameRate() => window?.SetSwapInterval(AppFacts.VSyncCount > 0 ? 1 : 0);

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

                screenshotPending = options.ScreenshotPath is not null && options.Frames > 0 && FramesShown + 1 >= options.Frames;
                presentMilliseconds = 0;
                var engineStart = SDL_GetTicksNS();
                loop.Step(dt);
                LastEngineMilliseconds = ((SDL_GetTicksNS() - engineStart) / 1e6) - presentMilliseconds;
                if ((AppFacts.TargetFrameRate, AppFacts.VSyncCount) != lastRate)
                {
                    lastRate = (AppFacts.TargetFrameRate, AppFacts.VSyncCount);
                    ApplyFrameRate();
                }

                if (options.Frames > 0 && FramesShown >= options.Frames)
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

    private void RenderPhase()
    {
        device!.BindTarget(null);
        device.State.Clear(Color.Black, depthAndStencil: true);
        Renderer?.Render();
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

    /// <summary>Holds the frame until its slot at the target frame rate ends (when no vertical sync paces it).</summary>
    private void WaitForFrameSlot()
    {
        var rate = AppFacts.TargetFrameRate;
        if (rate <= 0)
        {
            return;
        }

        var slotEnd = frameStartNs + (ulong)(1e9 / rate);
        var now = SDL_GetTicksNS();
        if (now < slotEnd)
        {
            SDL_DelayNS(slotEnd - now);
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
    }
}
