namespace Engine.Rendering;

/// <summary>One projector in one camera pass: its material, its texture-space matrix and the renderers it falls on.</summary>
public sealed class ProjectorDraw
{
    private readonly List<Renderer> receivers = new();

    internal ProjectorDraw()
    {
    }

    /// <summary>The projector.</summary>
    public Projector Projector { get; private set; } = null!;

    /// <summary>The material projected.</summary>
    public Material Material { get; private set; } = null!;

    /// <summary>World space to the projector's texture space (see <see cref="Projector.WorldToTextureMatrix"/>).</summary>
    public Matrix4x4 WorldToTexture { get; private set; }

    /// <summary>True for a parallel projection: the frustum's depth is then linear in z.</summary>
    public bool Orthographic { get; private set; }

    /// <summary>The renderers of the pass inside the frustum, on layers the projector does not ignore.</summary>
    public IReadOnlyList<Renderer> Receivers => receivers;

    internal List<Renderer> ReceiverList => receivers;

    internal void Fill(Projector projector, Material material)
    {
        Projector = projector;
        Material = material;
        WorldToTexture = projector.WorldToTextureMatrix;
        Orthographic = projector.Orthographic;
        receivers.Clear();
    }
}
