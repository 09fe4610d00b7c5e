using MyGame;

namespace MergeGame.Rules;

/// <summary>The 9 x 7 grid of cells, numbered row by row from the top left.</summary>
public sealed class Board
{
    public const int Rows = Constant.BOARD_ROW;
    public const int Cols = Constant.BOARD_COL;
    public const int CellCount = Rows * Cols;

    private readonly Item?[] cells = new Item?[CellCount];

    public Item? this[int cell]
    {
        get => cells[cell];
        set => cells[cell] = value;
    }

    public static bool IsCell(int cell) => (uint)cell < CellCount;

    public static int Row(int cell) => cell / Cols;

    public static int Col(int cell) => cell % Cols;

    public static int Cell(int row, int col) => (row * Cols) + col;

    public int Count => cells.Count(c => c is not null);

    public bool IsFull => Array.IndexOf(cells, null) < 0;

    /// <summary>The empty cell closest to <paramref name="from"/> (by grid steps, then row-major), or -1 when the board is full.</summary>
    public int NearestEmpty(int from)
    {
        var best = -1;
        var bestDistance = int.MaxValue;
        for (var cell = 0; cell < CellCount; cell++)
        {
            if (cells[cell] is not null)
            {
                continue;
            }

            var distance = Math.Abs(Row(cell) - Row(from)) + Math.Abs(Col(cell) - Col(from));
            if (distance < bestDistance)
            {
                best = cell;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>The up to four cells sharing a side with <paramref name="cell"/>.</summary>
    public static IEnumerable<int> Neighbours(int cell)
    {
        var (row, col) = (Row(cell), Col(cell));
        if (row > 0)
        {
            yield return cell - Cols;
        }

        if (row < Rows - 1)
        {
            yield return cell + Cols;
        }

        if (col > 0)
        {
            yield return cell - 1;
        }

        if (col < Cols - 1)
        {
            yield return cell + 1;
        }
    }

    public void Clear() => Array.Clear(cells);
}
