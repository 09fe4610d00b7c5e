namespace Engine.Rendering;

/// <summary>
/// Immediate drawing between textures. The work goes to <see cref="Backend"/>; without one (headless)
/// the calls are only counted, so code that post-processes can still be stepped in tests.
/// </summary>
public static class Graphics
{
    /// <summary>The GPU side, or null when nothing draws.</summary>
    public static IGraphicsBackend? Backend { get; set; }

    /// <summary>Blits issued since the last <see cref="ResetCounters"/>.</summary>
    public static int BlitCount { get; private set; }

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null: the screen).</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen)
    /// through <paramref name="material"/>, whose "_MainTex" is set to the source as the draw sees it.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        BlitCount++;
        Backend?.Blit(source, destination, material, pass);
    }

    /// <summary>Runs a command buffer at once.</summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Backend?.ExecuteCommandBuffer(buffer);
    }

    /// <summary>Zeroes the counters.</summary>
    public static void ResetCounters() => BlitCount = 0;
}
