using Engine.Services;

namespace MergeGame.Rules;

/// <summary>The chains a game knows, in order; a later resource version may add more without touching old ones.</summary>
public sealed class ChainCatalog
{
    private readonly List<ChainDef> chains = new();

    public IReadOnlyList<ChainDef> Chains => chains;

    /// <summary>The chain named <paramref name="id"/>, or null when this build does not know it.</summary>
    public ChainDef? Find(string id)
    {
        foreach (var chain in chains)
        {
            if (chain.id == id)
            {
                return chain;
            }
        }

        return null;
    }

    /// <summary>Adds chains; one whose id is already known keeps its first definition so stored items keep their meaning.</summary>
    public void Add(IEnumerable<ChainDef> more)
    {
        foreach (var chain in more)
        {
            if (chain.levels < 2 || string.IsNullOrEmpty(chain.id))
            {
                throw new FormatException("chain \"" + chain.id + "\" needs an id and at least two levels");
            }

            if (Find(chain.id) is null)
            {
                chains.Add(chain);
            }
        }
    }

    /// <summary>Reads a JSON list of chains, <c>{"chains":[...]}</c>.</summary>
    public static List<ChainDef> Parse(string json)
    {
        var file = Json.FromJson<ChainFile>(json) ?? throw new FormatException("chain file is empty");
        return file.chains ?? new List<ChainDef>();
    }

    /// <summary>Chains open at <paramref name="level"/>, in catalog order.</summary>
    public List<ChainDef> UnlockedAt(int level) => chains.Where(c => c.unlockLevel <= level).ToList();

    /// <summary>True when the item may merge with an equal one (it is known and below its chain's top).</summary>
    public bool CanMerge(Item item) => !item.Generator && Find(item.Chain) is { } chain && item.Level < chain.levels;

    /// <summary>The file form: a record with the list.</summary>
    public sealed class ChainFile
    {
        public List<ChainDef>? chains;
    }
}
