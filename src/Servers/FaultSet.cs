/*
 * Holds the armed faults of one server in the order they were added and hands out the first that
 * matches a request. Tests add and clear while requests take, so the list and the counts change
 * only under one lock.
 */
namespace Servers;

/// <summary>The faults armed on one server; the oldest matching fault catches a request and uses up one of its count.</summary>
public sealed class FaultSet
{
    readonly object gate = new();
    readonly List<Fault> faults = [];
    /// <summary>
    /// Requests left for faults with a limit; a fault without an entry here is unlimited.
    /// </summary>
    readonly Dictionary<Fault, int> remaining = new(ReferenceEqualityComparer.Instance);
    readonly FaultKind[] allowed;

    internal FaultSet(params FaultKind[] allowed) => this.allowed = allowed;

    /// <summary>Arms a fault; throws when this server cannot produce that kind.</summary>
    public void Add(Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        if (!allowed.Contains(fault.Kind))
            throw new ArgumentException($"This server cannot produce the fault '{fault.Kind}'.", nameof(fault));
        // Null passes this check and means no limit; zero or less is refused.
        if (fault.Times is <= 0)
            throw new ArgumentOutOfRangeException(nameof(fault), "Times must be positive or null.");
        lock (gate)
        {
            faults.Add(fault);
            if (fault.Times is { } times)
                remaining[fault] = times;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            faults.Clear();
            remaining.Clear();
        }
    }

    public int Count
    {
        get { lock (gate) return faults.Count; }
    }

    /// <summary>
    /// Without a msgType, a fault that names a message type does not match.
    /// </summary>
    internal Fault? Take(string path, int? msgType = null)
    {
        lock (gate)
        {
            foreach (var fault in faults)
            {
                if (!fault.Matches(path, msgType))
                    continue;
                if (remaining.TryGetValue(fault, out var left))
                {
                    if (left <= 1)
                    {
                        // Removing inside the foreach works only because the method returns before
                        // the enumerator moves on.
                        faults.Remove(fault);
                        remaining.Remove(fault);
                    }
                    else
                    {
                        remaining[fault] = left - 1;
                    }
                }
                return fault;
            }
            return null;
        }
    }
}
