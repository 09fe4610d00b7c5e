namespace Desktop.Bench.CanvasCases;

/// <summary>
/// The canvas cases one after another, each in a fresh world and window:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Desktop.Bench -- canvas [frames] [case words]</c>.
/// </summary>
internal static class CanvasBench
{
    private const int Warmup = 120;
    private const int FrameRate = 60;

    public static int Run(string[] args)
    {
        var measured = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(500, n) : 600;
        var filter = args.Skip(1).ToArray();
        CanvasCase[] cases = [new OneAtlasCase(), new CardsCase(reorder: true), new CardsCase(reorder: false), new LabelsCase(), new RecyclingListCase()];
        foreach (var c in cases)
        {
            if (filter.Length > 0 && !filter.Any(f => c.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            Console.WriteLine(CanvasCaseRunner.Run(c, Warmup, measured, FrameRate));
            if (c is RecyclingListCase list)
            {
                Console.WriteLine($"  (the list scrolled to entry {list.StartIndex})");
            }
        }

        return 0;
    }
}
