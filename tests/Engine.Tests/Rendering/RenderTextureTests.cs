/*
 * Exercises the pool of temporary render textures and the route from Graphics.Blit to the
 * installed backend. The pool and the backend are static, so the exact lent and pooled counts
 * depend on what was requested and released earlier in the same world. xUnit builds a new
 * instance, and so a new EngineLoop, before each test. The pool tests use it to start and to age
 * textures, while the blit test swaps in a recorder.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderTextureTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void TheTemporaryPoolHandsBackAReleasedTextureOfTheSameShapeOnly()
    {
        var first = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(first);
        // The pool now holds `first`, so this request gets it back. The next asks for another
        // shape, and the last finds `first` lent again, which leaves three textures out.
        var again = RenderTexture.GetTemporary(64, 32);
        var other = RenderTexture.GetTemporary(64, 32, 24);
        var second = RenderTexture.GetTemporary(64, 32);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.NotSame(first, second);
        Assert.True(first.IsTemporary);
        Assert.Equal(3, RenderTexture.LentCount);
    }

    [Fact]
    public void UnusedPooledTexturesAreDestroyedAndForeignOrDoubleReleasesAreRefused()
    {
        var warnings = new List<string>();
        Action<LogEntry> listen = e => warnings.Add(e.Message);
        Log.Subscribe(listen);
        var t = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(t);
        // The repeated release and the release of a texture made with `new` each log one "not
        // lent" warning. Neither enters the pool, so `t` stays its only entry.
        RenderTexture.ReleaseTemporary(t);
        RenderTexture.ReleaseTemporary(new RenderTexture(16, 16));
        Log.Unsubscribe(listen);
        Assert.Equal(2, warnings.Count(w => w.Contains("not lent")));
        Assert.Equal(1, RenderTexture.PooledCount);

        // Two frames beyond the lifetime make sure that `t` has expired, so the next request must
        // build another texture.
        loop.Run(RenderTexture.TemporaryLifetimeFrames + 2, 0.02f);
        var fresh = RenderTexture.GetTemporary(16, 16);
        Assert.NotSame(t, fresh);
        Assert.False(EngineObject.IsAlive(t));
    }

    [Fact]
    public void BlitsReachTheBackendWithTheirMaterial()
    {
        var calls = new List<(Texture, RenderTexture?, Material?)>();
        var backend = new Recorder(calls);
        Graphics.Backend = backend;
        // The backend is shared by the whole process, so it is taken out again even when an
        // assertion fails.
        try
        {
            var source = new RenderTexture(8, 8);
            var blur = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!);
            Graphics.Blit(source, null, blur);
            Graphics.Blit(source, source);
            // The tuples compare objects by reference. A null destination and an omitted material
            // must both arrive as null, in call order.
            Assert.Equal(new (Texture, RenderTexture?, Material?)[] { (source, null, blur), (source, source, null) }, calls);
        }
        finally
        {
            Graphics.Backend = null;
        }
    }

    private sealed class Recorder(List<(Texture, RenderTexture?, Material?)> calls) : IGraphicsBackend
    {
        public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) => calls.Add((source, destination, material));

        public void ExecuteCommandBuffer(CommandBuffer buffer)
        {
        }
    }
}
