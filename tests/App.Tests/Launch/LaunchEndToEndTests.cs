using System.Reflection;
using System.Reflection.Emit;
using Engine;
using Engine.HotCode;
using Engine.UI;
using MyGame;
using Servers;

namespace App.Tests.Launch;

public sealed class LaunchEndToEndTests : IDisposable
{
    private readonly LaunchHarness harness = LaunchHarness.Create();

    public void Dispose() => harness.Dispose();

    private static string[] Lines(IEnumerable<LogEntry> entries) => entries.Select(e => e.Message).ToArray();

    private string[] LaunchOrder() => Lines(harness.Logged().Where(IsLaunchStep));

    private static bool IsLaunchStep(LogEntry e) =>
        e.Message.StartsWith("FsmLoading: reported", StringComparison.Ordinal)
        || e.Message.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)
        || e.Message.StartsWith("HotMain.Init", StringComparison.Ordinal);

    private static readonly string[] ExpectedOrder =
    {
        "FsmLoading: reported ta_app_update_begin",
        "FsmLoading: reported ta_app_update_end",
        "LoadMetadataForAOTAssembly:Kit.dll. ret:0",
        "LoadMetadataForAOTAssembly:System.Text.Json.dll. ret:0",
        "LoadMetadataForAOTAssembly:System.Linq.dll. ret:0",
        "LoadMetadataForAOTAssembly:System.Collections.dll. ret:0",
        "LoadMetadataForAOTAssembly:Engine.dll. ret:0",
        "LoadMetadataForAOTAssembly:Engine.dll. ret:3",
        "LoadMetadataForAOTAssembly:Engine.dll. ret:3",
        "LoadMetadataForAOTAssembly:Engine.dll. ret:3",
        "LoadMetadataForAOTAssembly:System.Private.CoreLib.dll. ret:0",
    };

    [Fact]
    public void AFirstLaunchDownloadsThePackageRunsTheGameCodeAndLogsIn()
    {
        var fractions = new List<float>();
        var texts = new List<string>();
        // Read in the render phase: what each frame draws, the last picture of the loading screen included (the game
        // screen removes it at the end of the frame it takes over in, so a look between frames can miss that picture).
        harness.Loop.AddPhaseHandler(FramePhase.Render, () =>
        {
            if (UILoading.Instance is { } loading && loading.progress!.ActiveSelf)
            {
                fractions.Add(((RectTransform)loading.progressValue!).Rect.width / loading.maxProgressWidth);
                texts.Add(loading.progressText!.Content);
            }
        });
        harness.Launch();
        harness.StepUntil(() => harness.Logged().Any(e => e.Message.StartsWith("GameScreen: logged in", StringComparison.Ordinal)));

        Assert.Equal(ExpectedOrder, LaunchOrder()[..11]);
        Assert.Single(LaunchOrder(), l => l.StartsWith("HotMain.Init", StringComparison.Ordinal));
        // The bar only rises, ends full, and the text has two decimals.
        Assert.Equal(fractions.OrderBy(f => f), fractions);
        Assert.Equal(1f, fractions[^1], 3);
        Assert.All(texts.SkipWhile(t => t == "0%"), t => Assert.Matches(@"^\d{1,3}\.\d\d%$", t));
        Assert.Contains(texts, t => t is not ("0%" or "100.00%"));
        Assert.Equal("100.00%", texts[^1]);

        // The game's screen replaced the loading screen and stored the user the game server gave it.
        Assert.NotNull(harness.GameScreen);
        harness.Step();
        Assert.Null(SceneObject.Find("Canvas/Loading(Clone)"));
        Assert.Null(UILoading.Instance);
        var user = AppInfo.Instance.userId;
        Assert.NotEqual(0, user);
        Assert.Equal(user, MyGame.GameData.DataStorage.GetInt(MyGame.GameData.DataStorage.USER_ID, 0));
        Assert.NotEqual("", MyGame.GameData.DataStorage.GetString(MyGame.GameData.DataStorage.USER_TOKEN, ""));
        Assert.Equal("Player " + user, harness.GameScreen!.Transform.Find("Settings/Card/User")!.SceneObject.GetComponent<RichText>()!.Content);
        Assert.Empty(Errors());
    }

    // The package has no built-in files, which the built-in list reports as an error of its own.
    private string[] Errors() => Lines(harness.Logged().Where(e => e.Level >= LogLevel.Error && e.Message != "--BuildinFiles清单文件为空"));

    [Fact]
    public void WithNothingToDownloadTheEndComesInTheDownloadRoutinesFirstFrameAndTheLoadAndInitInOneFrame()
    {
        harness.Launch();
        harness.StepUntil(() => harness.GameScreen is not null);

        harness.Relaunch();
        harness.StepUntil(() => harness.GameScreen is not null);

        var logged = harness.Logged();
        var order = LaunchOrder();
        Assert.Equal(ExpectedOrder, order[..11]);
        Assert.StartsWith("HotMain.Init", order[11]);
        Assert.Equal(12, order.Length);
        // The manifest update finishes in the input phase of the frame whose routines then run the download step and
        // report the end. The files were read on workers meanwhile (started when the package came up); the frame that
        // has them registers the nine images, loads the assembly and calls HotMain.Init, all at once.
        var manifestFrame = logged.Last(e => e.Message.StartsWith("package QV now on version", StringComparison.Ordinal)).Frame;
        var frames = logged.Where(IsLaunchStep).Skip(1).Select(e => e.Frame - manifestFrame).ToArray();
        Assert.Equal(0, frames[0]);
        Assert.Single(frames[1..].Distinct());
        Assert.InRange(frames[1], 0, long.MaxValue);
        Assert.DoesNotContain(logged, e => e.Message.Contains("download of", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewReleaseOnTheServerIsDownloadedAtTheNextStartAndItsCodeRuns()
    {
        harness.Launch();
        harness.StepUntil(() => harness.GameScreen is not null);

        harness.Release(2, content => File.WriteAllBytes(Path.Combine(content, LoadDll.HotDllFolder, LoadDll.HotUpdateDll), SecondBuild()));
        harness.Relaunch();
        harness.StepUntil(() => harness.Logged().Any(e => e.Message == "second build of the game runs"));

        Assert.Equal(2, AppInfo.Instance.serverVer);
        Assert.Contains(harness.Logged(), e => e.Message.StartsWith("package QV now on version 2-2", StringComparison.Ordinal));
        Assert.Null(harness.GameScreen);
    }

    // A later build of the game's code: the same assembly name, a HotMain.Init that only says it runs.
    private static byte[] SecondBuild()
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName("HotUpdate") { Version = new Version(2, 0) }, typeof(object).Assembly);
        var type = builder.DefineDynamicModule("HotUpdate").DefineType("HotMain", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var il = type.DefineMethod("Init", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator();
        il.Emit(OpCodes.Ldstr, "second build of the game runs");
        il.Emit(OpCodes.Call, typeof(Log).GetMethod(nameof(Log.Info), new[] { typeof(string) })!);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
