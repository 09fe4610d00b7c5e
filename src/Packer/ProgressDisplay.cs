/*
 * Formats build steps as a text bar, remembering the last line's length for redrawing.
 */
namespace Packer;

/// <summary>Shows build progress: one redrawn bar on a terminal, one line per step when the output is redirected.</summary>
public sealed class ProgressDisplay
{
    private const int BarWidth = 30;
    private readonly TextWriter output;
    private readonly bool redraw;
    private int lastLength;

    public ProgressDisplay(TextWriter output, bool redraw)
    {
        this.output = output;
        this.redraw = redraw;
    }

    public void Report(int done, int total, string step)
    {
        // Integer division rounds down: 2 of 5 gives 40 percent and 12 of 30 marks. Keep done
        // between 0 and total, as a negative repeat count throws.
        var percent = total == 0 ? 100 : done * 100 / total;
        var filled = total == 0 ? BarWidth : done * BarWidth / total;
        var line = "[" + new string('#', filled) + new string('.', BarWidth - filled) + "] " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(3) + "% " + step;
        if (redraw)
        {
            // The carriage return goes back to the line start, and padding blanks what a longer
            // previous line left behind.
            output.Write("\r" + line.PadRight(lastLength));
            lastLength = line.Length;
        }
        else
        {
            output.WriteLine(line);
        }
    }

    public void Finish(string message)
    {
        if (redraw && lastLength > 0)
        {
            output.WriteLine();
        }

        output.WriteLine(message);
    }
}
