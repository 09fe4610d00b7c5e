namespace Engine;

/// <summary>
/// One engine system as the frame loop sees it: the work it does in its slot of every frame, and what it
/// forgets when a new world starts. <see cref="EngineLoop"/> holds every system in one list, in frame order.
/// </summary>
public sealed class EngineSystem
{
    internal EngineSystem(string name, Action? frame, Action? reset = null)
    {
        Name = name;
        Frame = frame;
        Reset = reset;
    }

    /// <summary>What the system is, for logs and for tests that read the frame order.</summary>
    public string Name { get; }

    /// <summary>True when the system does work in every frame, false when it only holds state.</summary>
    public bool RunsInFrame => Frame is not null;

    internal Action? Frame { get; }

    internal Action? Reset { get; }

    public override string ToString() => Name;
}
