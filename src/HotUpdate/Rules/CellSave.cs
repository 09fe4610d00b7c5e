/*
 * Carries one item between Game.ToSave and Game.FromSave, which skips out-of-range or already
 * filled cells.
 */
namespace MergeGame.Rules;

/// <summary>One occupied cell.</summary>
public sealed class CellSave
{
    public int cell;
    public string chain = "";
    public int level;
    public bool generator;
    public int state;
}
