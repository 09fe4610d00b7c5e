namespace Engine.Rendering;

public abstract partial class Renderer
{
    private static readonly List<Renderer> enabledRenderers = new();
    private static int nextSerial;

    internal static void ResetRegistry() => enabledRenderers.Clear();

    /// <summary>The enabled renderers on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Renderer> AllEnabled => enabledRenderers;

    /// <summary>Order of enabling, the last tie-breaker of the draw order.</summary>
    internal int Serial { get; private set; }

    protected internal override void OnEnable()
    {
        if (!enabledRenderers.Contains(this))
        {
            Serial = nextSerial++;
            enabledRenderers.Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        Unregister(this);
        SetVisible(false);
    }

    private static void Unregister(Renderer r) => enabledRenderers.Remove(r);
}
