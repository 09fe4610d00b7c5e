using Engine;

namespace DuzeRuv;

/// <summary>One named reference of a <see cref="ReferenceCollector"/>.</summary>
[Serializable]
public class ReferenceCollectorData
{
    public string key = string.Empty;
    public EngineObject? obj;

    public ReferenceCollectorData(string key, EngineObject? obj)
    {
        this.key = key;
        this.obj = obj;
    }

    // Loaders create the record empty and fill its fields.
    private ReferenceCollectorData()
    {
    }
}
