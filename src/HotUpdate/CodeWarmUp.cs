/// <summary>
/// The game's methods compiled on worker threads ahead of their first call: the game's assembly arrives as bytes
/// and carries no precompiled code, so the first build of its screen on the main thread would be mostly the
/// compiler's work; done ahead, the frames that build the screen only run it.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>The compiling started last, or a finished task when none was started.</summary>
    public static Task Current { get; private set; } = Task.CompletedTask;

    /// <summary>Starts compiling every method of <paramref name="assembly"/>'s closed types; the task ends when all are done.</summary>
    public static Task Start(System.Reflection.Assembly assembly) =>
        // In the order the build calls them: the screen's types first, the rules and the rest after.
        Current = Engine.CodeWarmUp.PrepareAssembly(assembly, t => t.Namespace is null or "MergeGame.Screens" ? 0 : 1);
}
