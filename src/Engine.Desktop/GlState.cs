using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GL calls the window library does not wrap: the stencil test and combined depth-stencil buffers for
/// render textures. Called straight from the system GL library, which the window's context already uses.
/// </summary>
internal static class GlState
{
    private const string Gl = "libGL.so.1";
    private const int StencilTest = 0x0B90;
    private const int Keep = 0x1E00;
    private const int Replace = 0x1E01;
    private const int Always = 0x0207;
    private const int Never = 0x0200;
    private const int DepthBufferBit = 0x0100;
    private const int StencilBufferBit = 0x0400;
    private const int ColorBufferBit = 0x4000;
    private const int Framebuffer = 0x8D40;
    private const int Renderbuffer = 0x8D41;
    private const int Depth24Stencil8 = 0x88F0;
    private const int DepthComponent16 = 0x81A5;
    private const int DepthAttachment = 0x8D00;
    private const int DepthStencilAttachment = 0x821A;

    [DllImport(Gl)] private static extern void glEnable(int cap);
    [DllImport(Gl)] private static extern void glDisable(int cap);
    [DllImport(Gl)] private static extern void glStencilFunc(int func, int reference, uint mask);
    [DllImport(Gl)] private static extern void glStencilOp(int fail, int zfail, int zpass);
    [DllImport(Gl)] private static extern void glStencilMask(uint mask);
    [DllImport(Gl)] private static extern void glClear(int mask);
    [DllImport(Gl)] private static extern void glClearStencil(int s);
    [DllImport(Gl)] private static extern void glClearColor(float r, float g, float b, float a);
    [DllImport(Gl)] private static extern void glDepthMask(byte flag);
    [DllImport(Gl)] private static extern void glGenRenderbuffers(int n, out uint ids);
    [DllImport(Gl)] private static extern void glBindRenderbuffer(int target, uint id);
    [DllImport(Gl)] private static extern void glRenderbufferStorage(int target, int format, int width, int height);
    [DllImport(Gl)] private static extern void glBindFramebuffer(int target, uint id);
    [DllImport(Gl)] private static extern void glFramebufferRenderbuffer(int target, int attachment, int renderbufferTarget, uint id);

    /// <summary>Sets stencil, colour mask and depth writes from a material (flush the batch first).</summary>
    public static void ApplyMaterial(Engine.Rendering.Material material)
    {
        var s = StencilState.Of(material);
        if (!s.IsActive)
        {
            glDisable(StencilTest);
        }
        else
        {
            glEnable(StencilTest);
            var c = s.Comparison;
            var func = c is StencilComparison.Disabled or StencilComparison.Always ? Always : Never + ((int)c - 1);
            glStencilFunc(func, s.Reference, (uint)s.ReadMask);
            glStencilOp(Keep, Keep, s.WritesReference ? Replace : Keep);
            glStencilMask(s.WritesReference ? (uint)s.WriteMask : 0u);
        }

        // Colour mask bits as shaders number them: red 8, green 4, blue 2, alpha 1.
        var mask = material.HasValue("_ColorMask") ? material.GetInt("_ColorMask") : 15;
        Rlgl.ColorMask((mask & 8) != 0, (mask & 4) != 0, (mask & 2) != 0, (mask & 1) != 0);
        glDepthMask((byte)(!material.HasValue("_ZWrite") || material.GetInt("_ZWrite") != 0 ? 1 : 0));
    }

    /// <summary>Back to no stencil, full colour and depth writes.</summary>
    public static void Reset()
    {
        glDisable(StencilTest);
        glStencilMask(0xFF);
        Rlgl.ColorMask(true, true, true, true);
        glDepthMask(1);
    }

    /// <summary>Clears the bound target: colour when given, depth and stencil when asked.</summary>
    public static void Clear(Engine.Color? color, bool depthAndStencil)
    {
        var bits = 0;
        Rlgl.ColorMask(true, true, true, true);
        glDepthMask(1);
        glStencilMask(0xFF);
        if (color is { } c)
        {
            glClearColor(c.r, c.g, c.b, c.a);
            bits |= ColorBufferBit;
        }

        if (depthAndStencil)
        {
            glClearStencil(0);
            bits |= DepthBufferBit | StencilBufferBit;
        }

        if (bits != 0)
        {
            glClear(bits);
        }
    }

    /// <summary>Gives a framebuffer a depth buffer (24 bits carry a stencil); returns the buffer's id.</summary>
    public static uint AttachDepth(uint framebuffer, int width, int height, int bits)
    {
        glGenRenderbuffers(1, out var rb);
        glBindRenderbuffer(Renderbuffer, rb);
        glRenderbufferStorage(Renderbuffer, bits >= 24 ? Depth24Stencil8 : DepthComponent16, width, height);
        glBindRenderbuffer(Renderbuffer, 0);
        glBindFramebuffer(Framebuffer, framebuffer);
        glFramebufferRenderbuffer(Framebuffer, bits >= 24 ? DepthStencilAttachment : DepthAttachment, Renderbuffer, rb);
        glBindFramebuffer(Framebuffer, 0);
        return rb;
    }
}
