namespace Engine.Rendering;

public partial class Camera
{
    private readonly List<(CameraEvent Event, CommandBuffer Buffer)> commandBuffers = new();

    /// <summary>Shader every object is drawn with instead of its own, or null.</summary>
    public Shader? ReplacementShader { get; private set; }

    /// <summary>The shader tag the replacement was asked for by (kept; shaders here carry no tags).</summary>
    public string? ReplacementTag { get; private set; }

    /// <summary>Number of attached command buffers.</summary>
    public int CommandBufferCount => commandBuffers.Count;

    /// <summary>
    /// Draws every object with <paramref name="shader"/> instead of its own shader, keeping the object's
    /// material values. Shaders carry no tags here, so every object is replaced whatever the tag.
    /// </summary>
    public void SetReplacementShader(Shader? shader, string? replacementTag)
    {
        ReplacementShader = shader;
        ReplacementTag = replacementTag;
    }

    /// <summary>Objects draw with their own shaders again.</summary>
    public void ResetReplacementShader()
    {
        ReplacementShader = null;
        ReplacementTag = null;
    }

    /// <summary>Runs <paramref name="buffer"/> at <paramref name="evt"/> each time this camera draws.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        commandBuffers.Add((evt, buffer));
    }

    /// <summary>Detaches <paramref name="buffer"/> from <paramref name="evt"/>.</summary>
    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => commandBuffers.RemoveAll(e => e.Event == evt && e.Buffer == buffer);

    /// <summary>Detaches every buffer of <paramref name="evt"/>.</summary>
    public void RemoveCommandBuffers(CameraEvent evt) => commandBuffers.RemoveAll(e => e.Event == evt);

    /// <summary>Detaches every buffer.</summary>
    public void RemoveAllCommandBuffers() => commandBuffers.Clear();

    /// <summary>The buffers attached at <paramref name="evt"/>, in the order they were added.</summary>
    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => commandBuffers.Where(e => e.Event == evt).Select(e => e.Buffer).ToArray();

    /// <summary>
    /// The components on this camera's object that post-process its image, in component order. When there are
    /// any, the camera draws into a temporary texture and they pass the image along to the target.
    /// </summary>
    public IRenderImageHandler[] GetImageHandlers()
    {
        var list = new List<IRenderImageHandler>();
        CollectImageHandlers(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> with <see cref="GetImageHandlers"/> without allocating.</summary>
    internal void CollectImageHandlers(List<IRenderImageHandler> into)
    {
        into.Clear();
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRenderImageHandler h && (components[i] is not Behaviour b || b.Enabled))
            {
                into.Add(h);
            }
        }
    }

    /// <summary>True when some buffer is attached at <paramref name="evt"/>; asks without allocating.</summary>
    public bool HasCommandBuffers(CameraEvent evt)
    {
        foreach (var e in commandBuffers)
        {
            if (e.Event == evt)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills <paramref name="into"/> with the buffers of <paramref name="evt"/> without allocating.</summary>
    public void GetCommandBuffers(CameraEvent evt, List<CommandBuffer> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var e in commandBuffers)
        {
            if (e.Event == evt)
            {
                into.Add(e.Buffer);
            }
        }
    }
}
