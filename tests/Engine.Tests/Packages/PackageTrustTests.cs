/*
 * Feeds the package client releases that are signed with another key, altered, older or
 * unreadable, and checks both the error it returns and what is left on disk. Each test gets its
 * own PackageWorld: the constructor writes content and starts the server, then the test builds a
 * release, starts a host and calls Update, which gives null on success or the first failing
 * operation's error. PackageSystem.Reset followed by StartHost over the same cache folder plays a
 * restart of the app, so whatever the client still knows afterwards was read from that folder.
 */
using System.Security.Cryptography;
using Engine.Packages;
using Servers;

namespace Engine.Tests.Packages;

/// <summary>Everything from the server is refused unless signed, pinned and newer; a refusal writes nothing.</summary>
public sealed class PackageTrustTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly PackageWorld world;

    /// <summary>
    /// xUnit makes a new instance for each test case, so theory rows share no cache, key or server.
    /// The content has to be in place before a test calls Build.
    /// </summary>
    public PackageTrustTests()
    {
        world = new PackageWorld(loop);
        world.WriteSimpleContent();
        world.StartServer();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void AClientHoldingAnotherKeyRefusesTheVersionFile()
    {
        world.Build(7, serial: 10);
        // This key pair is unrelated to the one Build signs with. The version file is therefore
        // well formed, and the signature check alone has reason to refuse it.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var package = world.StartHost(7, PackageSignature.ExportPublicKey(other));

        var error = world.Update(package);

        Assert.Contains("version file refused: bad signature", error);
        Assert.Contains(world.Errors(), e => e.Contains("version file refused: bad signature", StringComparison.Ordinal));
        Assert.Empty(world.CachedBundles());
        Assert.False(package.LoadAssetSync("Assets/A/first.txt").IsValid);
    }

    [Fact]
    public void ATamperedManifestIsRefusedByItsPinnedDigest()
    {
        var built = world.Build(7, serial: 10);
        var path = Path.Combine(built.VersionFolder, PackageFormat.ManifestFileName(PackageWorld.Package, built.Version));
        var bytes = File.ReadAllBytes(path);
        // Flips one bit in the third byte from the end. The length stays the same and the version
        // file is untouched, so the digest pinned there is what exposes the change.
        bytes[^3] ^= 0x20;
        File.WriteAllBytes(path, bytes);
        var package = world.StartHost(7);

        var error = world.Update(package);

        Assert.Contains("manifest refused: its SHA-256 differs", error);
        Assert.Empty(world.CachedBundles());
        // EnumerateFiles throws if the folder is missing, so this also relies on the start having
        // created it.
        Assert.False(Directory.EnumerateFiles(Path.Combine(world.Cache, PackageWorld.Package, "manifests")).Any());
        Assert.False(package.LoadAssetSync("Assets/A/first.txt").IsValid);
    }

    [Fact]
    public void AnOlderValidlySignedReleaseIsRefusedAfterANewerOneWasTrusted()
    {
        world.Build(7, serial: 20, version: "new");
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));

        // The server is rolled back to an older release, signed with the same key.
        world.Build(7, serial: 19, version: "old");
        // After the reset the trusted serial of 20 can only come from the cache, not from the
        // memory of the first package.
        PackageSystem.Reset();
        package = world.StartHost(7);
        var error = world.Update(package);

        Assert.Contains("serial 19 is lower than the highest trusted 20", error);
        // A refused update leaves the version that was restored at the start active and loadable.
        Assert.Equal("new", package.ActiveVersion);
        Assert.True(package.LoadAssetSync("Assets/A/first.txt").IsValid);
    }

    /// <summary>
    /// Three rows cannot be read as a trust file, among them "[1,2]", which is valid JSON of the
    /// wrong shape. One row is readable but lowers the serial to 3, and null stands for a deleted
    /// file. The floor must be 20 in all five, and the flag says whether a warning is due.
    /// </summary>
    [Theory]
    [InlineData("{not json", true)]
    [InlineData("", true)]
    [InlineData("[1,2]", true)]
    [InlineData("{\"highestSerial\":3}", false)]
    [InlineData(null, false)]
    public void ADamagedLoweredOrLostTrustFileDoesNotLetAnOlderReleaseBackIn(string? trustFile, bool unreadable)
    {
        world.Build(7, serial: 20, version: "new");
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        var trustPath = Path.Combine(world.Cache, PackageWorld.Package, "trust.json");
        if (trustFile is null)
        {
            File.Delete(trustPath);
        }
        else
        {
            File.WriteAllText(trustPath, trustFile);
        }

        world.Build(7, serial: 19, version: "old");
        PackageSystem.Reset();
        package = world.StartHost(7);
        var error = world.Update(package);

        Assert.Contains("serial 19 is lower than the highest trusted 20", error);
        Assert.Equal("new", package.ActiveVersion);
        // Compares in both directions: the lowered and the deleted file must not produce this
        // warning, and for the others a single message must hold all three phrases.
        Assert.Equal(unreadable, world.Warnings().Any(w => w.Contains("trust file", StringComparison.Ordinal)
            && w.Contains("cannot be read", StringComparison.Ordinal) && w.Contains("older than serial 20", StringComparison.Ordinal)));
        // The floor is written back to the file as well as enforced, even in the row that had
        // lowered it to 3.
        Assert.Equal("{\"highestSerial\":20}", File.ReadAllText(trustPath));
    }

    [Fact]
    public void ACorruptPackageStateFileIsWarnedAboutAndTheStartFallsBack()
    {
        world.Build(7, serial: 20, version: "new");
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        // The JSON breaks off before the value, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(world.Cache, PackageWorld.Package, "active.json"), "{\"version\":");

        PackageSystem.Reset();
        package = world.StartHost(7);

        // StartHost has already asserted that initialisation succeeded, so a damaged state file
        // costs the active version and not the start itself.
        Assert.Equal("", package.ActiveVersion);
        Assert.Contains(world.Warnings(), w => w.Contains("active.json cannot be read", StringComparison.Ordinal));
        // The floor still comes from the manifest kept in the cache.
        world.Build(7, serial: 19, version: "old");
        Assert.Contains("serial 19 is lower than the highest trusted 20", world.Update(package));
    }

    [Fact]
    public void ASignedManifestNamingAFileOutsideTheCacheIsRefusedAndNothingIsWritten()
    {
        var built = world.Build(7, serial: 10);
        var folder = built.VersionFolder;
        using var key = Packer.SigningKey.LoadOrCreate(world.KeyPath);
        var manifestName = PackageFormat.ManifestFileName(PackageWorld.Package, built.Version);
        // Takes the JSON body out of the signed manifest. Throwing here makes a broken setup
        // visible, so it cannot pass for the refusal under test.
        var manifestBody = PackageSignature.TryVerify(File.ReadAllBytes(Path.Combine(folder, manifestName)), key, out var body, out _) ? body : throw new InvalidOperationException();
        var manifest = PackageFormat.FromJson<PackageManifest>(manifestBody)!;
        // Two levels up from QV/bundles is the cache root, and two levels up from the QV folder is
        // the world's root. The two File.Exists checks at the end look in just those places.
        manifest.Bundles[0].File = "../../escaped.bundle";
        var signed = PackageSignature.Sign(PackageFormat.ToJson(manifest), key);
        File.WriteAllBytes(Path.Combine(folder, manifestName), signed);
        // The manifest's size and hash have changed, so the version file must be made again, with
        // both taken over the signed bytes and not the JSON body. Signed with the real key, the
        // release passes those checks and reaches the one on the path.
        File.WriteAllBytes(Path.Combine(folder, PackageFormat.VersionFileName(PackageWorld.Package)), PackageSignature.Sign(PackageFormat.ToJson(new PackageVersionFile
        {
            Package = PackageWorld.Package,
            Version = built.Version,
            Serial = built.Serial,
            ManifestFile = manifestName,
            ManifestSize = signed.Length,
            ManifestSha256 = PackageFormat.Sha256Hex(signed),
        }), key));
        var package = world.StartHost(7);

        var error = world.Update(package);

        Assert.Contains("would leave the cache folder", error);
        Assert.Contains(world.Errors(), e => e.Contains("../../escaped.bundle", StringComparison.Ordinal));
        Assert.Empty(world.CachedBundles());
        Assert.False(File.Exists(Path.Combine(world.Cache, "escaped.bundle")));
        Assert.False(File.Exists(Path.Combine(world.Root, "escaped.bundle")));
    }

    [Fact]
    public void ACaptivePortalPageForEveryAddressWritesNothingAndKeepsTheOldCache()
    {
        world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        var cacheBefore = SnapshotCache();
        // Added only after the first update has filled the cache, so there is something that the
        // HTML answers could damage.
        world.Server!.Faults.Add(new Fault { Kind = FaultKind.Html });

        var error = world.Update(package);

        Assert.Contains("not a signed package file", error);
        // The dictionaries map path to hash, so a file that was added, removed or altered would
        // make them differ.
        Assert.Equal(cacheBefore, SnapshotCache());
        Assert.True(package.LoadAssetSync("Assets/B/second.txt").IsValid);
    }

    [Fact]
    public void ATamperedBundleOnTheServerIsNeverCached()
    {
        var built = world.Build(7, serial: 10);
        var file = Path.Combine(built.VersionFolder, built.Bundles[0].File);
        var bytes = File.ReadAllBytes(file);
        // One flipped bit in the middle keeps the size given in the manifest, which leaves the
        // hash to tell the files apart.
        bytes[bytes.Length / 2] ^= 0x01;
        File.WriteAllBytes(file, bytes);
        var package = world.StartHost(7);

        var error = world.Update(package, retries: 1);

        Assert.Contains("SHA-256 of the received file differs from the manifest", error);
        // The other bundle is intact and may well be cached, so the check names this one file and
        // does not ask for an empty folder.
        Assert.DoesNotContain(built.Bundles[0].File, world.CachedBundles());
        Assert.DoesNotContain(world.TempFiles(), f => f.Contains(built.Bundles[0].File, StringComparison.Ordinal));
        Assert.False(package.LoadAssetSync("Assets/A/first.txt").IsValid);
    }

    [Fact]
    public void ACacheFileChangedOnDiskIsRefusedAtLoadDeletedAndDownloadedAgain()
    {
        var built = world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        var cached = Path.Combine(world.Cache, PackageWorld.Package, "bundles", built.Bundles[0].File);
        var bytes = File.ReadAllBytes(cached);
        // Changed while the package is running, so the load has to notice it without the help of a
        // restart.
        bytes[10] ^= 0xFF;
        File.WriteAllBytes(cached, bytes);

        var handle = package.LoadAssetSync("Assets/A/first.txt");

        Assert.False(handle.IsValid);
        Assert.Contains("failed verification", handle.Error);
        Assert.False(File.Exists(cached));
        var downloader = package.CreateResourceDownloader(10, 1, 5);
        // A new downloader lists what the cache lacks: one of the two bundles, because the failed
        // load deleted it.
        Assert.Equal(1, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        world.Pump(downloader);
        Assert.True(package.LoadAssetSync("Assets/A/first.txt").IsValid);
    }

    [Fact]
    public void ACacheFileChangedWhileTheAppWasClosedIsDeletedAtStart()
    {
        var built = world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        // The reset comes before the write, so no package is active when the file changes and the
        // next start has to find it.
        PackageSystem.Reset();
        var cached = Path.Combine(world.Cache, PackageWorld.Package, "bundles", built.Bundles[1].File);
        File.WriteAllBytes(cached, new byte[] { 1, 2, 3 });

        package = world.StartHost(7);

        Assert.False(File.Exists(cached));
        Assert.Contains(world.Warnings(), w => w.Contains(built.Bundles[1].File + " failed verification", StringComparison.Ordinal));
        Assert.Equal(1, package.CreateResourceDownloader(10, 1, 5).TotalDownloadCount);
    }

    /// <summary>
    /// Covers subfolders too, so manifests and records are compared along with the bundles. Write
    /// times are not part of it.
    /// </summary>
    private Dictionary<string, string> SnapshotCache() =>
        Directory.EnumerateFiles(Path.Combine(world.Cache, PackageWorld.Package), "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => PackageFormat.Sha256Hex(File.ReadAllBytes(f)));
}
