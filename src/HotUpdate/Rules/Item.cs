using MyGame;

namespace MergeGame.Rules;

/// <summary>A piece on the board: a level of a chain, or the generator that spawns the chain's first level.</summary>
public sealed class Item
{
    public Item(string chain, int level, bool generator = false, Constant.ItemState state = Constant.ItemState.Normal)
    {
        Chain = chain;
        Level = level;
        Generator = generator;
        State = state;
    }

    public string Chain { get; }

    public int Level { get; set; }

    public bool Generator { get; }

    public Constant.ItemState State { get; set; }

    /// <summary>Sealed and invisible items stay where they are and take no part in merges or orders.</summary>
    public bool IsFree => State is not (Constant.ItemState.Sealed or Constant.ItemState.Invisible);

    /// <summary>Same chain and level, both plain items.</summary>
    public bool SameAs(Item other) => !Generator && !other.Generator && Chain == other.Chain && Level == other.Level;

    public override string ToString() => (Generator ? "gen:" : "") + Chain + ":" + Level + (State == Constant.ItemState.Normal ? "" : "(" + State + ")");
}
