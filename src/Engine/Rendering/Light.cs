namespace Engine.Rendering;

/// <summary>
/// A light: its kind, colour and intensity. Lit materials take the first enabled directional light, whose
/// rays run along the light object's forward axis (see <see cref="SceneLighting"/>).
/// </summary>
[DisallowMultipleComponent]
public sealed class Light : Behaviour
{
    private static readonly List<Light> enabledLights = new();

    [SerializeField]
    private LightType type = LightType.Directional;

    [SerializeField]
    private Color color = Color.White;

    [SerializeField]
    private float intensity = 1f;

    /// <summary>A new world starts without lights.</summary>
    internal static void ResetRegistry() => enabledLights.Clear();

    /// <summary>The enabled lights on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllEnabled => enabledLights;

    /// <summary>The kind of light.</summary>
    public LightType Type { get => type; set { type = value; FrameChanges.Mark(); } }

    /// <summary>The colour of the light.</summary>
    public Color Color { get => color; set { color = value; FrameChanges.Mark(); } }

    /// <summary>The brightness multiplier of the light.</summary>
    public float Intensity { get => intensity; set { intensity = value; FrameChanges.Mark(); } }

    protected internal override void OnEnable()
    {
        if (!enabledLights.Contains(this))
        {
            enabledLights.Add(this);
        }
    }

    protected internal override void OnDisable() => enabledLights.Remove(this);

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        enabledLights.Remove(this);
    }
}
