/*
 * Starts the built App.dll in a child process that has no usable display and checks that it exits
 * with code 2, explains itself in one stderr line and leaves the disk untouched. Run sets up the
 * child's arguments and environment and returns its exit code and output; the theory calls it with
 * a DISPLAY that cannot be opened and with none.
 */
using System.Diagnostics;

namespace App.Tests.Launch;

public class NoDisplayTests
{
    /// <summary>Starts the app as a user would, with the display variables of <paramref name="display"/> (null: none set).</summary>
    private static (int Code, string Out, string Err) Run(string? display, string dataHome, string shot)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "App.dll"));
        foreach (var a in new[] { "--screenshot", shot, "--frames", "3", "--game-port", "6290", "--content-port", "6291", "--analytics-port", "6292" })
        {
            start.ArgumentList.Add(a);
        }

        // A child inherits this process's environment, so both variables go first; on a
        // developer's desktop the app would otherwise find a real display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        // The data folder lies under the test's root, so creating it would show in the final check
        // that the root is empty.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks on writing,
        // and WaitForExit would then never return.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData(":987", "DISPLAY=:987 cannot be opened")]
    [InlineData(null, "no DISPLAY or WAYLAND_DISPLAY is set")]
    public void WithoutADisplayTheAppSaysWhatIsMissingInOneLineAndWritesNothing(string? display, string reason)
    {
        var root = Path.Combine(Path.GetTempPath(), "nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var shot = Path.Combine(root, "shot.png");
            var (code, stdout, stderr) = Run(display, Path.Combine(root, "data"), shot);

            Assert.Equal(2, code);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.StartsWith("No display for the window", line);
            Assert.Contains(reason, line);
            Assert.Contains("xvfb-run", line);
            Assert.Equal(string.Empty, stdout);
            // No screenshot, and no data folder (preferences, caches, servers' files) was made.
            Assert.Empty(Directory.GetFileSystemEntries(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
