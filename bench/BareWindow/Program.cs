using System.Diagnostics;
using System.Globalization;
using Silk.NET.OpenGL;
using static SDL.SDL3;

// A bare window: opens a 450 x 975 OpenGL 3.3 window, clears and presents [frames] frames (default 1), prints
// the time from process start to the end of the first frame and the resident memory after the last, and closes.
// Run under a display: xvfb-run -a dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll [frames]
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
unsafe
{
    if (!SDL_Init(SDL.SDL_InitFlags.SDL_INIT_VIDEO))
    {
        Console.Error.WriteLine("no display: " + SDL_GetError());
        return 2;
    }

    SDL_GL_SetAttribute(SDL.SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
    SDL_GL_SetAttribute(SDL.SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
    SDL_GL_SetAttribute(SDL.SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
    SDL_GL_SetAttribute(SDL.SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
    var window = SDL_CreateWindow("bare", 450, 975, SDL.SDL_WindowFlags.SDL_WINDOW_OPENGL);
    var context = SDL_GL_CreateContext(window);
    SDL_GL_MakeCurrent(window, context);
    SDL_GL_SetSwapInterval(1);
    var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
    double firstFrameMs = 0;
    for (var i = 0; i < frames; i++)
    {
        SDL.SDL_Event e;
        while (SDL_PollEvent(&e))
        {
        }

        gl.ClearColor(0.1f, 0.2f, 0.3f, 1f);
        gl.Clear(ClearBufferMask.ColorBufferBit);
        SDL_GL_SwapWindow(window);
        if (i == 0)
        {
            using var self = Process.GetCurrentProcess();
            firstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
    }

    var rss = File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame at {firstFrameMs:0} ms after process start; after {frames} frames {rss.Replace("\t", " ")}"));
    SDL_GL_DestroyContext(context);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
