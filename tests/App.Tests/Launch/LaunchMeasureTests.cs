using System.Diagnostics;

namespace App.Tests.Launch;

/// <summary>The app's own measuring options, run as a user runs them: a whole launch with its local servers.</summary>
public class LaunchMeasureTests
{
    [Fact]
    public async Task LaunchTimeEndsTheRunAtTheEntryPointAndTheFrameLogStartsAtFrameOne()
    {
        var root = Path.Combine(Path.GetTempPath(), "launch-measure-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var log = Path.Combine(root, "frames.csv");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
            foreach (var a in new[] { "--launch-time", "--frame-log", log, "--game-port", LoopbackPorts.FreeText(), "--content-port", LoopbackPorts.FreeText(), "--analytics-port", LoopbackPorts.FreeText() })
            {
                start.ArgumentList.Add(a);
            }

            start.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using (var guard = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
            {
                // Only a guard against a launch that never reaches the entry point.
                await p.WaitForExitAsync(guard.Token);
            }

            var output = await stdout;
            var errors = await stderr;
            Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + errors + "\n" + output);
            Assert.Matches(@"Launch time to HotMain\.Init: \d+ ms", output);
            Assert.True(output.Contains("first frame: engine", StringComparison.Ordinal), output + errors);
            var rows = File.ReadAllLines(log).Skip(1).Select(l => l.Split(',')).ToList();
            Assert.Equal("1", rows[0][0]);
            // The log line carries the frame it was written in: the frame that ran the entry point is the last row.
            var entry = System.Text.RegularExpressions.Regex.Match(output + errors, @"\[I (\d+)\] HotMain\.Init");
            Assert.True(entry.Success, output + errors);
            Assert.Equal(entry.Groups[1].Value, rows[^1][0]);
            Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
