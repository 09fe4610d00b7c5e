/*
 * Gives tests small components whose fields cover many kinds of saved data: object and component
 * references, lists, arrays, nested values, an enum, and fields opted in or out by attribute.
 * Linker carries the broad mix and Spinner has a field with older names. Lookup turns its saved
 * list into a dictionary after loading and notes in Awake whether that had already happened.
 */
using Engine;

namespace Engine.Tests.Assets;

public enum Mood
{
    Calm,
    Busy,
    Angry,
}

[Serializable]
public class Entry
{
    public string key = string.Empty;
    public int value;
    public Color tint = Color.White;
}

/// <summary>Holds one of every kind of saved field, references included.</summary>
public class Linker : Behaviour
{
    public SceneObject? target;
    public Transform? childTransform;
    public Spinner? spinner;
    public List<Linker> peers = new();
    public Entry[] entries = [];
    public Entry? single;
    public Mood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Rect area;
    public Color32 shade;
    public TextAsset? note;
    public int[] numbers = [];
    public long big;
    public string? label;
    public bool flag;

    [SerializeField]
    private float hidden;

    [NonSerialized]
    public int notSaved;

    public float Hidden
    {
        get => hidden;
        set => hidden = value;
    }
}

/// <summary>A component whose field was renamed.</summary>
public class Spinner : Behaviour
{
    [FormerlySerializedAs("speed")]
    [FormerlySerializedAs("m_speedOld")]
    public float m_fSpeed = 1f;
}

/// <summary>Builds a lookup table from its saved list once loading is done, before it wakes.</summary>
public class Lookup : Behaviour, ISerializationCallbackReceiver
{
    public List<Entry> entries = new();

    public Dictionary<string, int> Table { get; private set; } = new();

    public bool TableReadyAtAwake { get; private set; }

    public void OnBeforeSerialize()
    {
    }

    /// <summary>
    /// ToDictionary throws on a null or duplicate key, so the keys in entries must be unique.
    /// </summary>
    public void OnAfterDeserialize() => Table = entries.ToDictionary(e => e.key, e => e.value);

    /// <summary>
    /// An empty list gives false although 0 equals 0, so true means at least one entry was
    /// converted before Awake.
    /// </summary>
    protected override void Awake() => TableReadyAtAwake = Table.Count == entries.Count && entries.Count > 0;
}
