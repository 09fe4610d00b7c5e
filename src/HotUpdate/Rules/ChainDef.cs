namespace MergeGame.Rules;

/// <summary>One chain of items: what it is called, how deep it goes, when it opens and how its art is drawn.</summary>
public sealed class ChainDef
{
    /// <summary>Stable name stored in saves; the text keys are "chain_{id}" and "item_{id}_{level}".</summary>
    public string id = "";

    /// <summary>Number of levels; the last one does not merge.</summary>
    public int levels = 8;

    /// <summary>Player level at which the chain's generator arrives and its orders start.</summary>
    public int unlockLevel = 1;

    /// <summary>Shape family of the procedural art ("round", "gem", "flower", "star", "leaf").</summary>
    public string shape = "round";

    /// <summary>Base colour of the art as hue in degrees.</summary>
    public int hue;
}
