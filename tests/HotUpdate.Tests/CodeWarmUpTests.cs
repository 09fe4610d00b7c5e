/*
 * Runs the warm-up over the game's assembly and checks that its task ends without a fault and that
 * no "CodeWarmUp:" message is logged.
 */
using System.Collections.Concurrent;
using Engine;

namespace HotUpdate.Tests;

public sealed class CodeWarmUpTests
{
    [Fact]
    public async Task EveryMethodOfTheGamesCodeIsCompiledAheadWithoutAComplaint()
    {
        // A concurrent queue can take entries logged from several threads.
        var complaints = new ConcurrentQueue<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Message.StartsWith("CodeWarmUp:", StringComparison.Ordinal))
            {
                complaints.Enqueue(entry.Message);
            }
        }

        // Listening begins before the start, so early complaints are caught too.
        Log.Subscribe(Listen);
        try
        {
            var warmUp = CodeWarmUp.Start(typeof(HotMain).Assembly);
            Assert.Same(warmUp, CodeWarmUp.Current);

            // A hang guard only; a method the compiler refuses either logs a complaint or faults the task.
            await warmUp.WaitAsync(TimeSpan.FromMinutes(2));
        }
        finally
        {
            Log.Unsubscribe(Listen);
        }

        Assert.Empty(complaints);
    }
}
