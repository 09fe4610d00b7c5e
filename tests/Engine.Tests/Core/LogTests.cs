using Engine;

namespace Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), $"log-{Guid.NewGuid():N}.txt");

    public void Dispose()
    {
        Log.Reset();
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

        Assert.Equal(new[] { LogLevel.Error, LogLevel.Exception }, seen.Select(e => e.Level));
        var text = File.ReadAllText(file);
        Assert.Contains("error line", text);
        Assert.Contains("boom", text);
        Assert.DoesNotContain("info line", text);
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
