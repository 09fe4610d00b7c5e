using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The native window and the real-time frame driver: each frame it feeds the window's input to the
/// engine, steps the engine with the real elapsed time, and presents what the engine's render phase drew.
/// The only place that talks to the window library, together with the renderer.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions options;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private bool open;
    private bool focused = true;
    private bool screenshotPending;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>The window is open and drawing.</summary>
    public bool IsOpen => open;

    /// <summary>Frames presented so far.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Draws the engine's scene each frame; set before <see cref="Run"/>.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Raised after a screenshot file was written.</summary>
    public event Action<string>? ScreenshotWritten;

    /// <summary>Engine CPU time of the last frame (update, canvas rebuild, draw submission) in milliseconds.</summary>
    public double LastEngineMilliseconds { get; private set; }

    /// <summary>Whole time of the last frame, presentation included, in milliseconds.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Opens the window with the app's title, size and frame settings.</summary>
    public void Open()
    {
        if (open)
        {
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (AppFacts.VSyncCount > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (AppFacts.AntiAliasing >= 2)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        ApplyFrameRate();
        open = true;
        Clock.SetRealtimeSource(() => clock.Elapsed.TotalSeconds);
        UpdateScreenSize();
        Renderer?.Initialize();
    }

    /// <summary>Follows the engine's target frame rate (a negative rate leaves it unlimited).</summary>
    public void ApplyFrameRate() => Raylib.SetTargetFPS(Math.Max(0, AppFacts.TargetFrameRate));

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
        var lastRate = AppFacts.TargetFrameRate;
        var last = clock.Elapsed.TotalSeconds;
        try
        {
            while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
            {
                var now = clock.Elapsed.TotalSeconds;
                var dt = (float)Math.Min(options.MaxFrameStep, now - last);
                LastFrameMilliseconds = (now - last) * 1000.0;
                last = now;
                FeedInput();
                screenshotPending = options.ScreenshotPath is not null && options.Frames > 0 && FramesShown + 1 >= options.Frames;
                var engineStart = clock.Elapsed.TotalMilliseconds;
                loop.Step(dt);
                LastEngineMilliseconds = clock.Elapsed.TotalMilliseconds - engineStart - presentMilliseconds;
                if (AppFacts.TargetFrameRate != lastRate)
                {
                    lastRate = AppFacts.TargetFrameRate;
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

    private double presentMilliseconds;

    private void RenderPhase()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Renderer?.Render();
        Rlgl.DrawRenderBatchActive();
        if (screenshotPending)
        {
            WriteScreenshot(options.ScreenshotPath!);
            screenshotPending = false;
        }

        // Presenting waits for the driver and the frame limiter: that time is not the engine's.
        var presentStart = clock.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        presentMilliseconds = clock.Elapsed.TotalMilliseconds - presentStart;
        FramesShown++;
    }

    /// <summary>Writes what the window shows now as a PNG (call inside the render phase, after drawing).</summary>
    public void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"Screenshot could not be written to {full}.");
                return;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Log.Info($"Screenshot written to {full}");
        ScreenshotWritten?.Invoke(full);
    }

    private void FeedInput()
    {
        UpdateScreenSize();
        if (!options.FeedWindowInput)
        {
            return;
        }

        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        // The engine's screen space has its origin bottom-left with y up.
        Input.FeedMousePosition(new Vector2(mouse.X, height - mouse.Y));
        for (var b = 0; b < 3; b++)
        {
            Input.FeedMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f)
        {
            Input.FeedScroll(new Vector2(wheel.X, wheel.Y));
        }

        foreach (var (rk, ek) in KeyMap.Pairs)
        {
            Input.FeedKey(ek, Raylib.IsKeyDown(rk));
        }

        var text = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            text.Append(char.ConvertFromUtf32(c));
        }

        if (text.Length > 0)
        {
            Input.FeedText(text.ToString());
        }

        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Input.FeedFocus(focused);
            EngineLoop.BroadcastFocus(focused);
        }
    }

    private static void UpdateScreenSize()
    {
        AppFacts.ScreenWidth = Raylib.GetScreenWidth();
        AppFacts.ScreenHeight = Raylib.GetScreenHeight();
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        Renderer?.Dispose();
        Raylib.CloseWindow();
        open = false;
        Clock.SetRealtimeSource(null);
    }
}
