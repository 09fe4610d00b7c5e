namespace Engine.Tests.Web;

/// <summary>Stands in for the frame loop: drains the main-thread queue until the request completed.</summary>
/// <remarks>The deadlines only turn a hang into a failure; a loaded machine may take long for a local request.</remarks>
internal static class WebTestPump
{
    public static void UntilDone(AsyncOperation operation, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!operation.IsDone)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The operation did not complete.");
            }

            SpinWait.SpinUntil(() => MainThreadQueue.Count > 0, 50);
            MainThreadQueue.Drain();
        }
    }

    /// <summary>Waits until something was handed to the main thread, without running it.</summary>
    public static void UntilQueued(double seconds = 60) =>
        Assert.True(SpinWait.SpinUntil(() => MainThreadQueue.Count > 0, TimeSpan.FromSeconds(seconds)),
            "Nothing was queued for the main thread.");
}
