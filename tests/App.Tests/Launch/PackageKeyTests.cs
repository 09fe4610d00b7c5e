/*
 * Checks which package key GameLaunch.PrepareServersAndTrust ends up trusting when the current
 * folder is a foreign one. The constructor builds a temporary root with a foreign folder, a data
 * folder path and a copy of the streaming assets, and points the process-wide AppFacts, Log,
 * PackageSystem and current directory at them; Dispose puts these back. Tests may plant a key in
 * the foreign folder, then compare hashes of the folders before and after the call to show that
 * nothing was written.
 */
using System.Security.Cryptography;
using Engine;
using Engine.Packages;
using Packer;

namespace App.Tests.Launch;

/// <summary>
/// The app started from a folder that is not its repository (and holds somebody's signing key): no key is made
/// there or trusted from there, and the app's own streaming assets are left as they were built.
/// </summary>
public sealed class PackageKeyTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "keys-" + Guid.NewGuid().ToString("N"));
    private readonly string foreign;
    private readonly string streaming;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the folder from before the
    /// constructor switches to the foreign one.
    /// </summary>
    private readonly string previousFolder = Environment.CurrentDirectory;
    private readonly List<LogEntry> logged = new();

    public PackageKeyTests()
    {
        foreign = Path.Combine(root, "foreign");
        streaming = Path.Combine(root, "streaming");
        Directory.CreateDirectory(foreign);
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        AppFacts.Reset();
        AppFacts.PersistentDataPath = Path.Combine(root, "data");
        // A copy of the built streaming assets, so a write into them shows here and harms no other test.
        CopyFolder(AppFacts.StreamingAssetsPath, streaming);
        // Switched only after the copy, which reads the built folder from this same property; the
        // other order would lose the source path.
        AppFacts.StreamingAssetsPath = streaming;
        // Starting from null means a key found later was set by the call under test, not left by
        // an earlier test.
        PackageSystem.TrustedPublicKey = null;
        // The app has been started from this folder: tests here run one at a time.
        Environment.CurrentDirectory = foreign;
    }

    public void Dispose()
    {
        // Restored before the root is deleted, because the foreign folder lies inside it and
        // Windows refuses to delete a process's current directory.
        Environment.CurrentDirectory = previousFolder;
        GameLaunch.ReleaseLocalProfileTable();
        PackageSystem.TrustedPublicKey = null;
        AppFacts.Reset();
        Log.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Somebody's key where the app used to look for one: a repository marker and .keys beside it.</summary>
    private string PlantForeignKey()
    {
        File.WriteAllText(Path.Combine(foreign, "ClientShell.slnx"), "<Solution />");
        using var key = SigningKey.LoadOrCreate(Path.Combine(foreign, ".keys", SigningKey.DefaultFileName));
        return PackageSignature.ExportPublicKey(key);
    }

    /// <summary>
    /// The last case plants nothing, which shows that the result does not depend on a key being
    /// there and that none gets created in an empty folder.
    /// </summary>
    [Theory]
    [InlineData("release", true)]
    [InlineData("test", true)]
    [InlineData("release", false)]
    public void OutsideTheLocalProfileOnlyThePinnedKeyIsTrustedAndNoKeyIsMade(string profile, bool keyPlanted)
    {
        var planted = keyPlanted ? PlantForeignKey() : null;
        // Taken after planting, so the planted files belong to the expected state and only later
        // changes count.
        var foreignBefore = Snapshot(foreign);
        var streamingBefore = Snapshot(streaming);
        var (options, _) = AppOptions.Parse(["--profile", profile]);

        Assert.True(GameLaunch.PrepareServersAndTrust(options!, out var servers));

        Assert.Null(servers);
        Assert.Equal(PackageKeys.PinnedPublicKey, PackageSystem.TrustedPublicKey);
        if (planted is not null)
        {
            Assert.NotEqual(planted, PackageSystem.TrustedPublicKey);
        }

        Assert.Equal(foreignBefore, Snapshot(foreign));
        Assert.False(Directory.Exists(Path.Combine(AppFacts.PersistentDataPath, "local")));
        Assert.Equal(streamingBefore, Snapshot(streaming));
        // With no pinned key the equality above holds as null against null, so the warning is what
        // shows that the missing key was reported.
        if (PackageKeys.PinnedPublicKey is null)
        {
            Assert.Contains(logged, e => e.Level == LogLevel.Warning && e.Message.Contains("this build pins none", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task TheLocalProfileSignsWithTheKeyOfTheRepositoryItWasBuiltIn()
    {
        var planted = PlantForeignKey();
        var foreignBefore = Snapshot(foreign);
        var streamingBefore = Snapshot(streaming);
        // Free ports keep the servers this profile starts from colliding with others already
        // listening on the machine.
        var (options, _) = AppOptions.Parse(["--profile", "local", "--game-port", LoopbackPorts.FreeText(), "--content-port", LoopbackPorts.FreeText(), "--analytics-port", LoopbackPorts.FreeText()]);

        Assert.True(GameLaunch.PrepareServersAndTrust(options!, out var servers));
        try
        {
            var keyPath = PackageKeys.LocalSigningKeyPath(PackageKeys.BuildRepository, AppFacts.PersistentDataPath);
            Assert.NotNull(servers);
            Assert.StartsWith(Path.GetFullPath(PackageKeys.BuildRepository!), keyPath, StringComparison.Ordinal);
            // Trim drops surrounding whitespace such as a final newline, which the exact string
            // comparison would count as a difference.
            Assert.Equal(File.ReadAllText(SigningKey.PublicKeyPath(keyPath)).Trim(), PackageSystem.TrustedPublicKey);
            Assert.NotEqual(planted, PackageSystem.TrustedPublicKey);
            Assert.Equal(foreignBefore, Snapshot(foreign));
            Assert.Equal(streamingBefore, Snapshot(streaming));
        }
        finally
        {
            // Also reached when an assertion above fails, so started servers do not outlive the
            // test; null is possible here only if the NotNull check failed.
            if (servers is not null)
            {
                await servers.StopAsync();
            }
        }
    }

    [Fact]
    public void AwayFromItsRepositoryTheLocalKeyLivesInTheDeviceDataFolder()
    {
        PlantForeignKey();
        // The "gone" folder is never created, so it stands for a repository that no longer exists;
        // a null repository must give the same path. The key planted in the current folder must
        // not attract either result.
        var path = PackageKeys.LocalSigningKeyPath(Path.Combine(root, "gone"), AppFacts.PersistentDataPath);
        Assert.StartsWith(Path.GetFullPath(AppFacts.PersistentDataPath), path, StringComparison.Ordinal);
        Assert.Equal(path, PackageKeys.LocalSigningKeyPath(null, AppFacts.PersistentDataPath));
    }

    /// <summary>
    /// Maps each file's relative path to the SHA-256 of its bytes, so an added, removed, renamed or
    /// edited file makes two snapshots differ. Directories without files leave no trace, and a
    /// folder with no files gives an empty map.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// Copies without overwriting, so File.Copy throws if a target exists; the GUID in the root's
    /// name gives the constructor a fresh destination.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
