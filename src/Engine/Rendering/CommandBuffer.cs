namespace Engine.Rendering;

/// <summary>
/// A list of drawing commands a camera runs at a point of its rendering (<see cref="Camera.AddCommandBuffer"/>)
/// or that runs at once (<see cref="Graphics.ExecuteCommandBuffer"/>). Filled by code, read by the renderer.
/// </summary>
public sealed class CommandBuffer : IDisposable
{
    private readonly List<RenderCommand> commands = new();

    /// <summary>A name for diagnostics.</summary>
    public string Name { get; set; } = "Unnamed command buffer";

    /// <summary>The commands in order.</summary>
    public IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>True after <see cref="Dispose"/>; a disposed buffer keeps no commands and takes none.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Drops every command.</summary>
    public void Clear() => commands.Clear();

    /// <summary>Draws <paramref name="renderer"/>'s mesh with <paramref name="material"/> (null: its own material).</summary>
    public void DrawRenderer(Renderer renderer, Material? material, int submeshIndex = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Add(new RenderCommand(RenderCommandKind.DrawRenderer, renderer, material, null, null, default, submeshIndex, shaderPass));
    }

    /// <summary>Clears the current target's depth and/or colour.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        Add(new RenderCommand(clearColor ? (clearDepth ? RenderCommandKind.ClearAll : RenderCommandKind.ClearColor) : clearDepth ? RenderCommandKind.ClearDepth : RenderCommandKind.ClearNone, null, null, null, null, backgroundColor, 0, -1));

    /// <summary>Blits <paramref name="source"/> into <paramref name="destination"/> (null: the current target) through <paramref name="material"/>.</summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        Add(new RenderCommand(RenderCommandKind.Blit, null, material, source, destination, default, 0, pass));
    }

    /// <summary>Drops the commands; the buffer takes no more.</summary>
    public void Dispose()
    {
        commands.Clear();
        IsDisposed = true;
    }

    private void Add(RenderCommand command)
    {
        if (IsDisposed)
        {
            Log.Warning("Command buffer \"" + Name + "\" is disposed; the command is dropped.");
            return;
        }

        commands.Add(command);
    }
}
