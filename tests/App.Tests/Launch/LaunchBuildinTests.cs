/*
 * Launches an app whose streaming assets already hold the files of server version 1, and checks
 * what it then still fetches. The test builds that release, breaks the content server and
 * launches, then puts version 2 on the server and relaunches: first against the broken server,
 * then through the dialog's retry. Version 2 differs from the shipped files in the extra bundle's
 * text alone, so the cache shows which bundles were downloaded.
 */
using Engine.Packages;
using Packer;
using Servers;

namespace App.Tests.Launch;

/// <summary>An app that ships a release's files as built-in files, launched on a fresh device.</summary>
public sealed class LaunchBuildinTests : IDisposable
{
    private const string ExtraAsset = "Assets/Resources_AssetBundle/Extra/notes.txt";

    private readonly LaunchHarness harness = LaunchHarness.Create();

    public void Dispose() => harness.Dispose();

    private int Count(string prefix) => harness.Logged().Count(e => e.Message.StartsWith(prefix, StringComparison.Ordinal));

    // Two bundles, so a release that changes one file leaves the other bundle as it was.
    private static void TwoBundles(string content, string notes)
    {
        // Replaces the copied bundle rules. Only the text under Extra varies between calls, so
        // hotdll has the same input in both releases.
        File.WriteAllText(Path.Combine(content, "package.json"), """
            {
              "package": "QV",
              "bundles": [
                { "name": "hotdll", "include": ["Assets/Resources_AssetBundle/HotDLL/*", "Assets/Resources_AssetBundle/Game/*"], "load": "Memory" },
                { "name": "extra", "include": ["Assets/Resources_AssetBundle/Extra/*"] }
              ]
            }
            """);
        var path = Path.Combine(content, ExtraAsset);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, notes);
    }

    // What the app's release build does: every file of the release for server version 1 goes into the streaming assets.
    private BuildResult ShipBuiltIn()
    {
        var content = Path.Combine(harness.Root, "app-content");
        foreach (var file in Directory.EnumerateFiles(LaunchHarness.HotContentFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(LaunchHarness.HotContentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        TwoBundles(content, "first");
        return PackageBuilder.Build(
            new BuildOptions
            {
                ContentFolder = content,
                OutputRoot = Path.Combine(harness.Root, "app-build"),
                ServerVersion = 1,
                KeyPath = Path.Combine(harness.Root, "keys", "signing.pem"),
                StreamingAssets = Path.Combine(harness.Root, "streaming"),
                Serial = 1,
                BuildinAll = true,
            },
            new ProgressDisplay(TextWriter.Null, false));
    }

    /// <summary>
    /// Bare file names, whatever the cache's folder layout, so they can be compared with the File
    /// of a build's bundles.
    /// </summary>
    private string[] CachedFiles() => Directory.EnumerateFiles(PackageSystem.CacheRoot!, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void AtTheBuiltInVersionTheContentServerIsNotNeededAndANewerVersionFetchesOnlyWhatChanged()
    {
        var shipped = ShipBuiltIn();
        // Set before the launch, so any request to the content server would fail and bring up the
        // dialog.
        harness.Content.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 503, PathPattern = "*" });

        harness.Launch();
        // Waiting for either outcome lets a wrongly shown dialog end the wait and fail the next
        // check by name.
        harness.StepUntil(() => Count("HotMain.Init") == 1 || harness.Dialog is not null, 40);

        Assert.Null(harness.Dialog);
        Assert.Equal(1, Count("HotMain.Init"));
        Assert.Equal(1, Count("FsmLoading: reported ta_app_update_end"));
        Assert.DoesNotContain(shipped.Bundles, b => CachedFiles().Contains(b.File));

        // The server moves on while its content server is still down: now there is something to fetch, so the
        // launch asks for it and offers the retry.
        harness.Release(2, content => TwoBundles(content, "second"));
        // The app still ships version 1 when the server is on version 2. The result is not kept:
        // the comparison below uses the first build's file names, so it relies on this build
        // giving the same ones.
        ShipBuiltIn();
        harness.Relaunch();
        harness.StepUntil(() => harness.Dialog is not null || Count("HotMain.Init") > 0, 40);
        Assert.NotNull(harness.Dialog);
        // The log starts anew with a relaunch, so the first launch's HotMain.Init is not counted
        // here.
        Assert.Equal(0, Count("HotMain.Init"));

        harness.Content.Faults.Clear();
        harness.Confirm();
        harness.StepUntil(() => Count("HotMain.Init") == 1, 40);

        Assert.Contains(harness.Logged(), e => e.Message.StartsWith("package QV now on version 2-2", StringComparison.Ordinal));
        // A bundle counts as changed when its file name was not among the shipped ones. With
        // "first" turned into "second" that leaves extra, and the last check shows that hotdll was
        // not downloaded either.
        var changed = harness.Built.Bundles.Where(b => !shipped.Bundles.Any(s => s.File == b.File)).Select(b => b.File).ToArray();
        Assert.Equal(new[] { "extra" }, harness.Built.Bundles.Where(b => changed.Contains(b.File)).Select(b => b.Name));
        Assert.Equal(changed, harness.Built.Bundles.Select(b => b.File).Where(CachedFiles().Contains));
    }
}
