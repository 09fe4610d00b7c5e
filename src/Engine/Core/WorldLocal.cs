namespace Engine;

/// <summary>
/// A static value that belongs to one world: code above the engine keeps its process-wide state here, and a
/// new <see cref="EngineLoop"/> starts it again from its initial value without anyone having to register a reset.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly Func<T> initial;
    private T current = default!;
    private long world = -1;

    /// <summary>A value that every world starts with the result of <paramref name="initial"/>.</summary>
    public WorldLocal(Func<T> initial)
    {
        this.initial = initial;
    }

    /// <summary>The value of the current world.</summary>
    public T Value
    {
        get
        {
            if (world != World.Generation)
            {
                current = initial();
                world = World.Generation;
            }

            return current;
        }

        set
        {
            current = value;
            world = World.Generation;
        }
    }
}
