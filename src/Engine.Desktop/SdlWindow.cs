using Silk.NET.OpenGL;
using static SDL.SDL3;
using SDL;

namespace Engine.Desktop;

/// <summary>
/// The native window with its OpenGL 3.3 core context. Opening fails with one readable line when the
/// machine has no display, no GL 3.3 or refuses the window, before anything else happened.
/// </summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    private readonly SDL_Window* window;
    private readonly SDL_GLContextState* context;
    private (int X, int Y, int W, int H)? restore;

    private SdlWindow(SDL_Window* window, SDL_GLContextState* context, GL gl)
    {
        this.window = window;
        this.context = context;
        Gl = gl;
        Id = SDL_GetWindowID(window);
    }

    public GL Gl { get; }

    public SDL_WindowID Id { get; }

    internal SDL_Window* Handle => window;

    /// <summary>Connects to the display; a second call (and <see cref="Open"/> after it) only counts another user.</summary>
    public static void InitVideo()
    {
        // Fingers arrive as touches only and the mouse as a mouse only: with SDL's stand-ins for each other one
        // tap on a touch screen would be a touch and a click at once, and reach a button twice.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0"u8);
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0"u8);
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            throw new DesktopUnavailableException(NoDisplay(SDL_GetError()));
        }
    }

    public static SdlWindow Open(DesktopOptions options)
    {
        InitVideo();

        SDL_GL_ResetAttributes();
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        if (AppFacts.AntiAliasing >= 2)
        {
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLEBUFFERS, 1);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLESAMPLES, 4);
        }

        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Resizable)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        }

        if (options.Hidden)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        }

        var (width, height) = ScaledSize(options);
        var window = SDL_CreateWindow(options.Title, width, height, flags);
        if (window == null)
        {
            var error = SDL_GetError();
            SDL_Quit();
            throw new DesktopUnavailableException($"The window could not be made ({error}). Check that the display accepts OpenGL windows (on a headless machine run under Xvfb: xvfb-run -a <command>).");
        }

        var context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            var error = SDL_GetError();
            SDL_DestroyWindow(window);
            SDL_Quit();
            throw new DesktopUnavailableException(NoGl(error));
        }

        SDL_GL_MakeCurrent(window, context);
        var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        var major = gl.GetInteger(GetPName.MajorVersion);
        var minor = gl.GetInteger(GetPName.MinorVersion);
        if (major * 10 + minor < 33)
        {
            SDL_GL_DestroyContext(context);
            SDL_DestroyWindow(window);
            SDL_Quit();
            throw new DesktopUnavailableException(NoGl($"the driver offers OpenGL {major}.{minor}"));
        }

        // A floor for resizing only: a window asked smaller than it opens at the asked size.
        SDL_SetWindowMinimumSize(window, Math.Min(180, width), Math.Min(320, height));
        SDL_StartTextInput(window);
        return new SdlWindow(window, context, gl);
    }

    private static string NoDisplay(string? error)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var which = string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland)
            ? "no DISPLAY or WAYLAND_DISPLAY is set"
            : $"DISPLAY={display ?? string.Empty} cannot be opened";
        return $"No display for the window ({which}; {error}). Run it on a desktop session, or on a headless machine under Xvfb: xvfb-run -a <command> (sudo apt-get install xvfb).";
    }

    private static string NoGl(string? error) =>
        $"OpenGL 3.3 core is not available ({error}). Install a GL 3.3 driver, for example Mesa: sudo apt-get install libgl1-mesa-dri libglx-mesa0.";

    /// <summary>The asked size grown by the display's content scale (a 2x display opens a 2x window), kept inside the display.</summary>
    private static (int Width, int Height) ScaledSize(DesktopOptions options)
    {
        var display = SDL_GetPrimaryDisplay();
        var scale = options.FollowDisplayScale && display != 0 ? SDL_GetDisplayContentScale(display) : 1f;
        if (!(scale > 1f))
        {
            return (options.Width, options.Height);
        }

        var w = (int)MathF.Round(options.Width * scale);
        var h = (int)MathF.Round(options.Height * scale);
        SDL_Rect usable;
        if (SDL_GetDisplayUsableBounds(display, &usable) && usable.w > 0 && usable.h > 0 && (w > usable.w || h > usable.h))
        {
            var fit = MathF.Min((float)usable.w / w, (float)usable.h / h);
            w = (int)(w * fit);
            h = (int)(h * fit);
        }

        return (w, h);
    }

    /// <summary>The drawable size in pixels (larger than the window's size on high-density displays).</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(window, &w, &h);
            return (w, h);
        }
    }

    /// <summary>Pixels per window coordinate: pointer positions arrive in window coordinates.</summary>
    public float PixelDensity
    {
        get
        {
            var d = SDL_GetWindowPixelDensity(window);
            return d > 0f ? d : 1f;
        }
    }

    /// <summary>
    /// Full screen on the window's display, and back to the window it was. Where no window manager acts on
    /// the request (a bare X server), the window is placed over the display's bounds itself.
    /// </summary>
    public bool Fullscreen
    {
        get => restore is not null || (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        set
        {
            if (value == Fullscreen)
            {
                return;
            }

            if (value)
            {
                int x, y, w, h;
                SDL_GetWindowPosition(window, &x, &y);
                SDL_GetWindowSize(window, &w, &h);
                SDL_SetWindowFullscreen(window, true);
                SDL_SyncWindow(window);
                SDL_Rect bounds;
                int nowW, nowH;
                SDL_GetWindowSize(window, &nowW, &nowH);
                if (SDL_GetDisplayBounds(SDL_GetDisplayForWindow(window), &bounds) && (nowW != bounds.w || nowH != bounds.h))
                {
                    restore = (x, y, w, h);
                    SDL_SetWindowPosition(window, bounds.x, bounds.y);
                    SDL_SetWindowSize(window, bounds.w, bounds.h);
                    SDL_SyncWindow(window);
                }
            }
            else
            {
                SDL_SetWindowFullscreen(window, false);
                if (restore is { } r)
                {
                    SDL_SetWindowSize(window, r.W, r.H);
                    SDL_SetWindowPosition(window, r.X, r.Y);
                    restore = null;
                }

                SDL_SyncWindow(window);
            }
        }
    }

    /// <summary>Asks for a swap interval; false when the driver refused it.</summary>
    public bool SetSwapInterval(int interval) => SDL_GL_SetSwapInterval(interval);

    /// <summary>Refresh rate of the display the window is on, 0 when unknown.</summary>
    public float RefreshRate
    {
        get
        {
            var display = SDL_GetDisplayForWindow(window);
            var mode = display == 0 ? null : SDL_GetCurrentDisplayMode(display);
            return mode == null ? 0f : mode->refresh_rate;
        }
    }

    public void Present() => SDL_GL_SwapWindow(window);

    public void Dispose()
    {
        SDL_StopTextInput(window);
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
