using Engine.Rendering;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The fixed-function GL state a draw needs, set from its material and its kind of pass: stencil,
/// colour mask, depth test and writes, culling, blending and the scissor rectangle. Every draw goes
/// through here, so the state never leaks from one draw into the next; calls that would not change
/// anything are skipped.
/// </summary>
internal sealed class RenderState
{
    private readonly GL gl;
    private Key last;
    private bool known;
    private (int X, int Y, int W, int H)? scissor;
    private bool scissorKnown;

    public RenderState(GL gl) => this.gl = gl;

    /// <summary>How geometry of a pass meets the depth buffer and faces.</summary>
    public enum Pass
    {
        /// <summary>Screen-space UI: no depth, both windings (mirror effects reverse them).</summary>
        Canvas,

        /// <summary>Camera geometry: depth tested, back faces culled.</summary>
        Mesh,

        /// <summary>Full-target copies: no depth, no culling.</summary>
        Blit,

        /// <summary>A projector's texture over receivers already drawn: depth-equal, no writes, nudged towards the eye.</summary>
        Projection,

        /// <summary>Lines over the scene: depth tested, not written, mixed by alpha.</summary>
        Lines,
    }

    private readonly record struct Key(Pass Pass, StencilState Stencil, int ColorMask, bool DepthWrite, int SrcBlend, int DstBlend, CullMode Cull, StencilComparison DepthTest);

    // Blend factors as materials number them.
    private static readonly GLEnum[] BlendFactors =
    [
        GLEnum.Zero, GLEnum.One, GLEnum.DstColor, GLEnum.SrcColor, GLEnum.OneMinusDstColor, GLEnum.SrcAlpha,
        GLEnum.OneMinusSrcColor, GLEnum.DstAlpha, GLEnum.OneMinusDstAlpha, GLEnum.SrcAlphaSaturate, GLEnum.OneMinusSrcAlpha,
    ];

    private const int Zero = 0;
    private const int One = 1;
    private const int SrcAlpha = 5;
    private const int OneMinusSrcAlpha = 10;

    /// <summary>Sets everything the draw of <paramref name="material"/> in <paramref name="pass"/> depends on.</summary>
    public void Apply(Engine.Rendering.Material material, Pass pass)
    {
        // Colour mask bits as shaders number them: red 8, green 4, blue 2, alpha 1.
        var mask = material.HasValue("_ColorMask") ? material.GetInt("_ColorMask") & 15 : 15;
        var depthWrite = !material.HasValue("_ZWrite") || material.GetInt("_ZWrite") != 0;
        // A copy replaces its target unless its material asks otherwise: a blur blended over last frame's
        // picture would smear moving shapes into trails.
        var src = material.HasValue("_SrcBlend") ? material.GetInt("_SrcBlend") : pass == Pass.Blit ? One : SrcAlpha;
        var dst = material.HasValue("_DstBlend") ? material.GetInt("_DstBlend") : pass == Pass.Blit ? Zero : OneMinusSrcAlpha;
        if ((uint)src >= BlendFactors.Length || (uint)dst >= BlendFactors.Length)
        {
            (src, dst) = (SrcAlpha, OneMinusSrcAlpha);
        }

        var settings = DrawSettings.Of(material);
        if (pass is Pass.Projection or Pass.Lines)
        {
            (src, dst, depthWrite) = (SrcAlpha, OneMinusSrcAlpha, false);
        }

        var cull = pass is Pass.Mesh ? settings.Cull : pass is Pass.Projection ? CullMode.Back : CullMode.Off;
        var test = pass is Pass.Mesh ? settings.DepthTest : StencilComparison.LessEqual;
        var key = new Key(pass, pass is Pass.Mesh or Pass.Canvas ? StencilState.Of(material) : StencilState.None, mask, depthWrite, src, dst, cull, test);
        if (known && key == last)
        {
            return;
        }

        var s = key.Stencil;
        if (!s.IsActive)
        {
            gl.Disable(EnableCap.StencilTest);
        }
        else
        {
            gl.Enable(EnableCap.StencilTest);
            var c = s.Comparison;
            var func = c is StencilComparison.Disabled or StencilComparison.Always ? GLEnum.Always : GLEnum.Never + ((int)c - 1);
            gl.StencilFunc(func, s.Reference, (uint)s.ReadMask);
            gl.StencilOp(GLEnum.Keep, GLEnum.Keep, s.WritesReference ? GLEnum.Replace : GLEnum.Keep);
            gl.StencilMask(s.WritesReference ? (uint)s.WriteMask : 0u);
        }

        gl.ColorMask((mask & 8) != 0, (mask & 4) != 0, (mask & 2) != 0, (mask & 1) != 0);
        gl.Enable(EnableCap.Blend);
        gl.BlendEquation(GLEnum.FuncAdd);
        gl.BlendFunc(BlendFactors[src], BlendFactors[dst]);
        if (pass is Pass.Mesh or Pass.Projection or Pass.Lines)
        {
            if (test is StencilComparison.Disabled or StencilComparison.Always && !depthWrite)
            {
                gl.Disable(EnableCap.DepthTest);
            }
            else
            {
                // Writing depth needs the test on; "always" then passes every fragment.
                gl.Enable(EnableCap.DepthTest);
                gl.DepthFunc(test is StencilComparison.Disabled ? GLEnum.Always : GLEnum.Never + ((int)test - 1));
            }

            gl.DepthMask(depthWrite);
            // Front faces wind clockwise in the engine's left-handed space, and so on screen; GL calls
            // counter-clockwise the front, so culling the engine's back faces culls GL's front ones.
            if (cull == CullMode.Off)
            {
                gl.Disable(EnableCap.CullFace);
            }
            else
            {
                gl.Enable(EnableCap.CullFace);
                gl.CullFace(cull == CullMode.Back ? GLEnum.Front : GLEnum.Back);
            }
        }
        else
        {
            gl.Disable(EnableCap.DepthTest);
            gl.DepthMask(depthWrite);
            gl.Disable(EnableCap.CullFace);
        }

        if (pass == Pass.Projection)
        {
            gl.Enable(EnableCap.PolygonOffsetFill);
            gl.PolygonOffset(-1f, -1f);
        }
        else
        {
            gl.Disable(EnableCap.PolygonOffsetFill);
        }

        last = key;
        known = true;
    }

    /// <summary>Limits drawing to a rectangle in framebuffer pixels (origin bottom-left), or lifts the limit.</summary>
    public void Scissor((int X, int Y, int W, int H)? rect)
    {
        if (scissorKnown && scissor == rect)
        {
            return;
        }

        if (rect is { } r)
        {
            gl.Enable(EnableCap.ScissorTest);
            gl.Scissor(r.X, r.Y, (uint)Math.Max(0, r.W), (uint)Math.Max(0, r.H));
        }
        else
        {
            gl.Disable(EnableCap.ScissorTest);
        }

        scissor = rect;
        scissorKnown = true;
    }

    /// <summary>Clears the bound target: colour when given, depth and stencil when asked (masks opened for it).</summary>
    public void Clear(Color? color, bool depthAndStencil) => Clear(color, depthAndStencil, depthAndStencil, null);

    /// <summary>
    /// Clears the bound target, or only <paramref name="area"/> of it (a camera's viewport): colour when given,
    /// depth and stencil each when asked, masks opened for it.
    /// </summary>
    public void Clear(Color? color, bool depth, bool stencil, (int X, int Y, int W, int H)? area)
    {
        Scissor(area);
        gl.ColorMask(true, true, true, true);
        gl.DepthMask(true);
        gl.StencilMask(0xFF);
        known = false;
        uint bits = 0;
        if (color is { } c)
        {
            gl.ClearColor(c.r, c.g, c.b, c.a);
            bits |= (uint)GLEnum.ColorBufferBit;
        }

        if (depth)
        {
            gl.ClearDepth(1.0);
            bits |= (uint)GLEnum.DepthBufferBit;
        }

        if (stencil)
        {
            gl.ClearStencil(0);
            bits |= (uint)GLEnum.StencilBufferBit;
        }

        if (bits != 0)
        {
            gl.Clear(bits);
        }
    }

    /// <summary>Forgets what was set (GL was used directly), so the next draw sets everything again.</summary>
    public void Invalidate()
    {
        known = false;
        scissorKnown = false;
    }
}
