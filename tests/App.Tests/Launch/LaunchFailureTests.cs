using Engine;
using MyGame;
using Packer;
using Servers;

namespace App.Tests.Launch;

public sealed class LaunchFailureTests : IDisposable
{
    private readonly LaunchHarness harness = LaunchHarness.Create();

    public void Dispose() => harness.Dispose();

    private int Count(string prefix) => harness.Logged().Count(e => e.Message.StartsWith(prefix, StringComparison.Ordinal));

    [Theory]
    [InlineData("*QV.version")]
    [InlineData("*.manifest")]
    [InlineData("*.bundle")]
    public void AFailingContentServerBringsTheUpdateFailedDialogAndConfirmRunsTheWholeChainAgain(string failingPath)
    {
        harness.Content.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 503, PathPattern = failingPath });
        harness.Launch();
        harness.StepUntil(() => harness.Dialog is not null, 40);

        Assert.Equal("Update failed, please try again", harness.Dialog!.txtContent!.Content);
        Assert.Equal(0, Count("HotMain.Init"));
        Assert.Equal(0, Count("FsmLoading: reported ta_app_update_end"));
        var versionRequestsBefore = Count("package QV now on version");

        harness.Content.Faults.Clear();
        harness.Confirm();
        Assert.Null(harness.Dialog);
        harness.StepUntil(() => Count("HotMain.Init") == 1, 40);

        // Confirming repeats from the version step, so the manifest is taken again in every case.
        Assert.Equal(versionRequestsBefore + 1, Count("package QV now on version"));
        Assert.Equal(1, Count("FsmLoading: reported ta_app_update_begin"));
        Assert.Equal(1, Count("FsmLoading: reported ta_app_update_end"));
    }

    [Fact]
    public void BundlesCorruptedInTransitNeverRunAndTheLaunchAsksForTheUpdateAgain()
    {
        harness.Content.Faults.Add(new Fault { Kind = FaultKind.Corrupt, PathPattern = "*.bundle", CorruptCount = 4 });
        harness.Launch();
        harness.StepUntil(() => harness.Dialog is not null, 60);

        Assert.Equal(0, Count("HotMain.Init"));
        Assert.Null(LoadDll.hotUpdateAss);
        Assert.Contains(harness.Logged(), e => e.Level == LogLevel.Error && e.Message.Contains("download of", StringComparison.Ordinal));
    }

    [Fact]
    public void APackageSignedByAnotherKeyNeverRunsItsCode()
    {
        // Someone with write access to the content server publishes a package of their own under the next version.
        var trusted = harness.Built.PublicKey;
        var foreign = PackageBuilder.Build(
            new BuildOptions
            {
                ContentFolder = LaunchHarness.HotContentFolder,
                OutputRoot = harness.Content.Root,
                ServerVersion = 1,
                KeyPath = Path.Combine(harness.Root, "keys", "foreign.pem"),
                Serial = 99,
            },
            new ProgressDisplay(TextWriter.Null, false));
        Assert.NotEqual(trusted, foreign.PublicKey);
        Engine.Packages.PackageSystem.TrustedPublicKey = trusted;

        harness.Launch();
        harness.StepUntil(() => harness.Dialog is not null, 40);

        Assert.Equal(0, Count("HotMain.Init"));
        Assert.Null(LoadDll.hotUpdateAss);
        Assert.Contains(harness.Logged(), e => e.Level == LogLevel.Error && e.Message.Contains("signature", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheRestartButtonRunsTheLaunchAgainAndCallsInitOnceWithoutReportOrDownload()
    {
        harness.Launch();
        harness.StepUntil(() => Count("GameScreen: logged in") == 1, 40);
        var firstUser = AppInfo.Instance.userId;
        var before = harness.Logged().Count;

        harness.GameScreen!.Transform.Find("Settings/Card/Restart")!.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        harness.StepUntil(() => Count("GameScreen: logged in") == 2, 40);

        var after = harness.Logged().Skip(before).Select(e => e.Message).ToArray();
        Assert.True(LoadDll.IsRestartedGame());
        Assert.Single(after, m => m.StartsWith("HotMain.Init", StringComparison.Ordinal));
        Assert.Contains(after, m => m.EndsWith(", run 2", StringComparison.Ordinal));
        Assert.DoesNotContain(after, m => m.StartsWith("FsmLoading: reported", StringComparison.Ordinal));
        Assert.DoesNotContain(after, m => m.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal));
        Assert.DoesNotContain(after, m => m.StartsWith("package QV", StringComparison.Ordinal));
        // The second launch went through the start state again: a fresh loading screen, then the game's screen.
        Assert.Contains(after, m => m == "更新内置资源清单！");
        Assert.NotNull(harness.GameScreen);
        Assert.NotEqual(0, AppInfo.Instance.userId);
        Assert.Equal(firstUser, AppInfo.Instance.userId);
    }
}
