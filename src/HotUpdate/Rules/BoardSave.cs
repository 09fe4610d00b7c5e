namespace MergeGame.Rules;

/// <summary>The board and which chains already got their generator (stored under BOARD_DATA).</summary>
public sealed class BoardSave
{
    public List<CellSave> cells = new();
    public List<string> generatorsGiven = new();
}
