namespace Engine.Rendering;

/// <summary>The GPU side of <see cref="Graphics"/>: the desktop renderer installs one while a window is open.</summary>
public interface IGraphicsBackend
{
    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the screen) with <paramref name="material"/>.</summary>
    void Blit(Texture source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Runs the commands of <paramref name="buffer"/> now, into the current target.</summary>
    void ExecuteCommandBuffer(CommandBuffer buffer);
}
