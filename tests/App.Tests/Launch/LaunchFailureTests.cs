/*
 * Drives the launch into downloads that fail, arrive corrupted or carry another key's signature,
 * and through the in-game restart. Each test sets up its condition, steps the harness until a
 * dialog or a log line appears, and then judges the run mostly by how often certain lines were
 * logged. Nearly everything goes through the lazily made harness, so a test that needs its own
 * package has to create it before touching that property.
 */
using System.Text.Json;
using Engine;
using MyGame;
using Packer;
using Servers;

namespace App.Tests.Launch;

public sealed class LaunchFailureTests : IDisposable
{
    private const string DataFolder = "Assets/Resources_AssetBundle/Game/";

    /// <summary>
    /// Null until the first use of the property below or until a test assigns it; Dispose then has
    /// nothing to do.
    /// </summary>
    private LaunchHarness? created;

    // Made on first use, so a case can ask for a package of its own instead.
    private LaunchHarness harness => created ??= LaunchHarness.Create();

    public void Dispose() => created?.Dispose();

    private int Count(string prefix) => harness.Logged().Count(e => e.Message.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The patterns stop the update at its version file, its manifest or its bundles. The cases
    /// with two and three bundles make several downloads fail in one round.
    /// </summary>
    [Theory]
    [InlineData("*QV.version", 1)]
    [InlineData("*.manifest", 1)]
    [InlineData("*.bundle", 1)]
    [InlineData("*.bundle", 2)]
    [InlineData("*.bundle", 3)]
    public void AFailingContentServerBringsTheUpdateFailedDialogAndConfirmRunsTheWholeChainAgain(string failingPath, int bundles)
    {
        // Has to come before the first use of harness, which would otherwise create one with the
        // default package, and that one would never be disposed once replaced here.
        if (bundles > 1)
        {
            created = LaunchHarness.Create(editContent: content => SpreadOverBundles(content, bundles));
        }

        Assert.Equal(bundles, harness.Built.Bundles.Count);
        harness.Content.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 503, PathPattern = failingPath });
        harness.Launch();
        harness.StepUntil(() => harness.Dialog is not null, 40);

        Assert.Equal("Update failed, please try again", harness.Dialog!.txtContent!.Content);
        Assert.Equal(0, Count("HotMain.Init"));
        Assert.Equal(0, Count("FsmLoading: reported ta_app_update_end"));
        // Differs by case, since bundles are fetched only after the manifest is taken, so the
        // later check compares with this count and not with a fixed number.
        var versionRequestsBefore = Count("package QV now on version");

        // Cleared before confirming, because the confirmation starts the retry.
        harness.Content.Faults.Clear();
        harness.Confirm();
        Assert.Null(harness.Dialog);
        // Every file failed, so the retry has to fetch them all; a failure left over from the first round must not
        // come back as the retry's own and ask again.
        harness.StepUntil(() => Count("HotMain.Init") == 1 || harness.Dialog is not null, 40);
        Assert.True(harness.Dialog is null, "the confirmed retry asked again: " + string.Join('\n', harness.Logged().Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));

        // Confirming repeats from the version step, so the manifest is taken again in every case.
        Assert.Equal(versionRequestsBefore + 1, Count("package QV now on version"));
        // The begin report is not repeated by the retry, although the version step runs again.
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
        // The assembly was not even loaded, which says more than the missing HotMain.Init line.
        Assert.Null(LoadDll.hotUpdateAss);
        Assert.Contains(harness.Logged(), e => e.Level == LogLevel.Error && e.Message.Contains("download of", StringComparison.Ordinal));
    }

    [Fact]
    public void APackageSignedByAnotherKeyNeverRunsItsCode()
    {
        // Someone with write access to the content server publishes a package of their own under the next version.
        var trusted = harness.Built.PublicKey;
        // Built from the game's ordinary content straight into the folder the content server
        // serves, so a refusal comes from the key and not from broken files.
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
        // With equal keys the launch would rightly accept the package and the test would show
        // nothing.
        Assert.NotEqual(trusted, foreign.PublicKey);
        // The launch must check against the first release's key, not the one that signed the
        // package now being served.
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
        // The button's restart keeps the log, unlike a relaunch, so the second run's lines are
        // those after this position.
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

    /// <summary>
    /// The same content in <paramref name="bundles"/> bundles: the code's bundle keeps the assemblies, the game's
    /// data files are dealt out over the others.
    /// </summary>
    private static void SpreadOverBundles(string content, int bundles)
    {
        var rulesPath = Path.Combine(content, PackageRules.FileName);
        var rules = JsonSerializer.Deserialize<PackageRules>(File.ReadAllText(rulesPath))!;
        var code = rules.Bundles.Single(b => b.Name == "hotdll");
        // Takes the data files out of the code's bundle, so none of them is listed in two bundles.
        code.Include.RemoveAll(glob => glob.StartsWith(DataFolder, StringComparison.Ordinal));
        // Sorted by ordinal, so the dealing does not depend on the order in which the file system
        // lists the files.
        var data = Directory.GetFiles(Path.Combine(content, DataFolder)).Select(f => DataFolder + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        // Each data bundle needs at least one file; with fewer files, some rule would have an
        // empty Include.
        Assert.True(data.Length >= bundles - 1, "the game has too few data files for " + bundles + " bundles");
        rules.Bundles = [code];
        for (var i = 0; i < bundles - 1; i++)
        {
            // Deals the files out in turn. With three bundles there are two data bundles: files 0,
            // 2, 4 go to data0 and 1, 3, 5 to data1. With two bundles k % 1 is 0 for every file,
            // so data0 gets them all. With one bundle the loop does not run.
            rules.Bundles.Add(new BundleRule { Name = "data" + i, Include = data.Where((_, k) => k % (bundles - 1) == i).ToList() });
        }

        File.WriteAllText(rulesPath, JsonSerializer.Serialize(rules));
    }
}
