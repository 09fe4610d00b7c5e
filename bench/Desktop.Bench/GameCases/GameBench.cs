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
        foreach (var moving in new[] { false, true })
        {
            Console.WriteLine(CanvasCaseRunner.Run(new FullBoardCase(moving), 120, measured, 60));
        }
        return 0;
    }
}
