/*
 * Checks how the static Log filters, formats and delivers messages, through a subscriber list and
 * a temporary file sink. Tests switch the console off, log, detach the sink and then read the file
 * back. Log's settings are shared by the whole process, so Dispose resets them after each test.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), $"log-{Guid.NewGuid():N}.txt");

    public void Dispose()
    {
        Log.Reset();
        // File.Delete does not throw when the file is missing, which matters for a test that never
        // sets a file sink.
        File.Delete(file);
    }

    [Fact]
    public void ErrorsOnlyDropsInfoAndWarningsButKeepsErrorsAndExceptions()
    {
        var seen = new List<LogEntry>();
        Log.ConsoleEnabled = false;
        Log.Subscribe(seen.Add);
        Log.SetFileSink(file);
        Log.MinimumLevel = LogLevel.Error;

        Log.Info("info line");
        Log.Warning("warning line");
        Log.Error("error line");
        Log.Exception(new InvalidOperationException("boom"));
        Log.SetFileSink(null);

        // Exception passes a minimum of Error, so it ranks at or above it in the filter.
        Assert.Equal(new[] { LogLevel.Error, LogLevel.Exception }, seen.Select(e => e.Level));
        var text = File.ReadAllText(file);
        Assert.Contains("error line", text);
        Assert.Contains("boom", text);
        Assert.DoesNotContain("info line", text);
    }

    /// <summary>
    /// Line breaks, tabs and control characters, including U+0085 and U+2028, must come out as
    /// visible escapes, while backslashes and non-Latin text pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("path /a\r\n[E 12] forged", "path /a\\r\\n[E 12] forged")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("bell\u0007 nul\u0000 next\u0085 sep\u2028", "bell\\u0007 nul\\u0000 next\\u0085 sep\\u2028")]
    [InlineData("plain text, back\\slash, 中文", "plain text, back\\slash, 中文")]
    public void EveryMessageIsWrittenAsOneLine(string message, string written)
    {
        Log.ConsoleEnabled = false;
        Log.SetFileSink(file);

        Log.Warning(message);
        Log.SetFileSink(null);

        // The prefix holds the current frame number, so it is normalised to 0 before comparing;
        // the one real line break is the final one.
        Assert.Equal("[W 0] " + written + Environment.NewLine, File.ReadAllText(file).Replace("[W " + Clock.FrameCount + "]", "[W 0]"));
    }

    [Fact]
    public void AHugeMessageIsCutAndAnExceptionKeepsItsStackLines()
    {
        Log.ConsoleEnabled = false;
        Log.SetFileSink(file);

        Log.Info(new string('x', LogText.MaxLength + 10));
        // The exception has to be thrown, because one that is merely constructed has no stack
        // trace.
        try
        {
            throw new InvalidOperationException("boom\r\n[E 1] forged");
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e);
        }

        Log.SetFileSink(null);

        var lines = File.ReadAllLines(file);
        Assert.EndsWith("x... (10 more characters)", lines[0]);
        // The 40 spare characters cover the prefix and the 24-character suffix "... (10 more
        // characters)".
        Assert.InRange(lines[0].Length, LogText.MaxLength, LogText.MaxLength + 40);
        Assert.StartsWith("[X ", lines[1]);
        Assert.Contains("boom\\r", lines[1]);
        Assert.True(lines.Length > 3, "an exception's stack trace keeps its own lines");
        Assert.All(lines.Skip(2), line => Assert.StartsWith("    ", line));
    }

    [Fact]
    public void ASubscriberMayLogAndUnsubscribeFromItsOwnHandler()
    {
        var seen = new List<string>();
        Log.ConsoleEnabled = false;
        void Handler(LogEntry e)
        {
            seen.Add(e.Message);
            if (e.Message == "first")
            {
                // Unsubscribing before the nested call keeps "second" out of the list, even though
                // the delivery of "first" is still under way.
                Log.Unsubscribe(Handler);
                Log.Info("second");
            }
        }

        Log.Subscribe(Handler);
        Log.Info("first");
        Log.Info("third");
        Assert.Equal(new[] { "first" }, seen);
    }
}
