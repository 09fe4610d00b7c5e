using Desktop.Bench.CanvasCases;

namespace Desktop.Bench.GameCases;

/// <summary>
/// The merge game's screen in a real window at 60 frames per second:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Desktop.Bench -- game [frames]</c>.
/// </summary>
internal static class GameBench
{
    public static int Run(string[] args)
    {
        var measured = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(500, n) : 600;
        // The anchor first, in the same run: the canvas benchmark's 500 images of one atlas.
        Console.WriteLine(CanvasCaseRunner.Run(new OneAtlasCase(), 120, measured, 60));
        foreach (var moving in new[] { false, true })
        {
            // Four seconds of warm-up: the welcome line under the board has faded by then, as between moves.
            Console.WriteLine(CanvasCaseRunner.Run(new FullBoardCase(moving), 240, measured, 60));
        }
        return 0;
    }
}
