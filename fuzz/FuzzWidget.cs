#pragma warning disable CS0649 // filled by the template loader

using Engine;

namespace Fuzz;

/// <summary>A component with one saved field of each kind the template loader binds.</summary>
public sealed class FuzzWidget : Behaviour
{
    public float speed;
    public int count;
    public bool flag;
    public string? label;
    public FuzzMood mood;
    public Vector3 offset;
    public Color tint;
    public List<int>? numbers;
    public string[]? words;
    public FuzzEntry? entry;
    public List<FuzzEntry>? entries;
    public FuzzWidget? other;
    public SceneObject? target;
    public Transform? anchor;

    [SerializeField]
    private long hidden;

    public long Hidden => hidden;
}
