using System.Globalization;
using System.Text;
using Engine;
using Engine.Desktop;
using MyGame;

namespace App;

/// <summary>Records every frame's engine time and whole-frame time, noting the frames in which files download.</summary>
internal sealed class FrameRecorder
{
    private readonly DesktopHost host;
    private readonly EngineLoop loop;
    private readonly List<(long Frame, double EngineMs, double FrameMs, bool Downloading)> frames = new();

    public FrameRecorder(DesktopHost host, EngineLoop loop)
    {
        this.host = host;
        this.loop = loop;
        loop.AddPhaseHandler(FramePhase.Input, Sample);
    }

    private void Sample()
    {
        // The host's figures are those of the frame before this one; the first frame's are read in the second.
        if (host.FramesStepped < 1)
        {
            return;
        }

        var loading = UILoading.Instance;
        var downloading = loading is not null && loading.progress is { } group && group.ActiveInHierarchy;
        frames.Add((Clock.FrameCount - 1, host.LastEngineMilliseconds, host.LastFrameMilliseconds, downloading));
    }

    /// <summary>Writes the CSV and prints the summary, for all frames and for the frames of the download.</summary>
    public void Finish(string path)
    {
        loop.RemovePhaseHandler(FramePhase.Input, Sample);
        if (frames.Count > 0 && frames[^1].Frame < Clock.FrameCount)
        {
            // The last frame (the one that quit, such as the entry point's under --launch-time) has no next frame to
            // read it in: its engine time stands for its whole time, which it is at least.
            frames.Add((Clock.FrameCount, host.LastEngineMilliseconds, host.LastEngineMilliseconds, false));
        }

        var csv = new StringBuilder("frame,engine_ms,frame_ms,downloading\n");
        foreach (var f in frames)
        {
            csv.Append(CultureInfo.InvariantCulture, $"{f.Frame},{f.EngineMs:0.000},{f.FrameMs:0.000},{(f.Downloading ? 1 : 0)}\n");
        }

        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, csv.ToString());
        Console.WriteLine($"Frame log written to {full}");
        if (frames.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame: engine {frames[0].EngineMs:0.00} ms, frame {frames[0].FrameMs:0.00} ms"));
        }

        Print("all frames", frames);
        Print("while downloading", frames.Where(f => f.Downloading).ToList());
    }

    private static void Print(string label, List<(long Frame, double EngineMs, double FrameMs, bool Downloading)> set)
    {
        if (set.Count == 0)
        {
            Console.WriteLine($"{label}: no frames");
            return;
        }

        static double Pct(IEnumerable<double> values, double p)
        {
            var sorted = values.Order().ToList();
            return sorted[(int)Math.Round(p * (sorted.Count - 1))];
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label} ({set.Count}): engine median {Pct(set.Select(f => f.EngineMs), 0.5):0.00} ms, p95 {Pct(set.Select(f => f.EngineMs), 0.95):0.00} ms; " +
            $"frame median {Pct(set.Select(f => f.FrameMs), 0.5):0.00} ms, p95 {Pct(set.Select(f => f.FrameMs), 0.95):0.00} ms, max {set.Max(f => f.FrameMs):0.00} ms"));
    }
}
