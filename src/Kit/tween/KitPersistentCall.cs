using Engine;

namespace DuzeRuv;

/// <summary>A listener saved with the scene: a public method, by name, on an engine object.</summary>
/// <remarks>
/// Only public instance methods of the target's own type are bound, so saved data can reach nothing a
/// designer could not pick from the target's public surface.
/// </remarks>
[Serializable]
public sealed class KitPersistentCall
{
    public EngineObject? target;

    public string methodName = string.Empty;

    public KitPersistentCall()
    {
    }

    public KitPersistentCall(EngineObject? target, string methodName)
    {
        this.target = target;
        this.methodName = methodName;
    }
}
