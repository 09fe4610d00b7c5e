namespace Engine.Rendering;

public sealed partial class RenderTexture
{
    /// <summary>Frames a released temporary texture waits for reuse before it is destroyed.</summary>
    public const int TemporaryLifetimeFrames = 15;

    private static readonly List<(RenderTexture Texture, long ReleasedFrame)> free = new();
    private static readonly HashSet<RenderTexture> lent = new();

    internal static void ResetPool()
    {
        free.Clear();
        lent.Clear();
    }

    /// <summary>Temporary textures waiting for reuse.</summary>
    public static int PooledCount => free.Count;

    /// <summary>Temporary textures handed out and not yet released.</summary>
    public static int LentCount => lent.Count;

    /// <summary>
    /// A texture from the pool of the size and depth, reusing one released earlier when one matches; give it
    /// back with <see cref="ReleaseTemporary"/>. Its contents are whatever was drawn into it last.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0)
    {
        DropStale();
        var depthBits = NormaliseDepth(depthBuffer);
        for (var i = 0; i < free.Count; i++)
        {
            var t = free[i].Texture;
            if (t.width == width && t.height == height && t.depth == depthBits && EngineObject.IsAlive(t))
            {
                free.RemoveAt(i);
                lent.Add(t);
                return t;
            }
        }

        var created = new RenderTexture(width, height, depthBits) { Name = "TempBuffer " + width + "x" + height, IsTemporary = true };
        lent.Add(created);
        return created;
    }

    /// <summary>Gives a temporary texture back to the pool; other textures and double releases are refused with a warning.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null)
        {
            return;
        }

        if (!lent.Remove(texture))
        {
            Log.Warning("RenderTexture \"" + texture.Name + "\" was not lent by the temporary pool (or was released already).");
            return;
        }

        free.Add((texture, Clock.FrameCount));
        DropStale();
    }

    private static void DropStale()
    {
        var now = Clock.FrameCount;
        for (var i = free.Count - 1; i >= 0; i--)
        {
            var (t, released) = free[i];
            if (!EngineObject.IsAlive(t) || now - released > TemporaryLifetimeFrames)
            {
                free.RemoveAt(i);
                if (EngineObject.IsAlive(t))
                {
                    DestroyImmediate(t);
                }
            }
        }
    }
}
