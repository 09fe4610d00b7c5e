/*
 * Checks when a cached bundle is hashed again and when the entry in verified.json is accepted in
 * its place. The theory updates once, changes one cached file in a chosen way, resets and starts
 * again, then judges by whether the file survived, how many downloads are due and how many
 * warnings were added. The second test changes files under a running package and looks at the load
 * instead.
 */
using Engine.Packages;

namespace Engine.Tests.Packages;

/// <summary>Cached files verified once and recorded, so a later start hashes only what changed since.</summary>
public sealed class PackageVerifiedRecordTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly PackageWorld world;

    public PackageVerifiedRecordTests()
    {
        world = new PackageWorld(loop);
        world.WriteSimpleContent();
        world.StartServer();
    }

    public void Dispose() => world.Dispose();

    private string RecordFile => Path.Combine(world.Cache, PackageWorld.Package, "verified.json");

    public enum Change
    {
        Nothing,
        BytesWithLengthAndTimeKept,
        WriteTimeOnly,
        BytesAndWriteTime,
        /// <summary>
        /// Length and write time are kept here too, so the missing record is all that forces the
        /// hash.
        /// </summary>
        BytesWithTheRecordGone,
    }

    [Theory]
    [InlineData(Change.Nothing, true)]
    // The record stands for the bytes while length and write time hold: such a file is not read at start.
    [InlineData(Change.BytesWithLengthAndTimeKept, true)]
    [InlineData(Change.WriteTimeOnly, true)]
    [InlineData(Change.BytesAndWriteTime, false)]
    [InlineData(Change.BytesWithTheRecordGone, false)]
    public void AStartHashesOnlyFilesThatChangedSinceTheyWereRecorded(Change change, bool keptAtStart)
    {
        world.Build(7, serial: 10);
        Assert.Null(world.Update(world.StartHost(7)));
        Assert.True(File.Exists(RecordFile));
        // Only the first bundle by name is touched and the other stays good, which is why the
        // counts below are 0 or 1.
        var file = Path.Combine(world.Cache, PackageWorld.Package, "bundles", world.CachedBundles().Order(StringComparer.Ordinal).First());
        var written = File.GetLastWriteTimeUtc(file);
        if (change is Change.BytesWithLengthAndTimeKept or Change.BytesAndWriteTime or Change.BytesWithTheRecordGone)
        {
            var bytes = File.ReadAllBytes(file);
            bytes[^1] ^= 0xFF;
            File.WriteAllBytes(file, bytes);
            // Writing the bytes moved the write time, so it is put back. The XOR kept the length,
            // and from the outside the file now looks unchanged.
            File.SetLastWriteTimeUtc(file, written);
        }

        if (change is Change.WriteTimeOnly or Change.BytesAndWriteTime)
        {
            // Moves the time backwards, so a check for newer files alone would miss it. For
            // BytesAndWriteTime this overrides the time restored above.
            File.SetLastWriteTimeUtc(file, written.AddSeconds(-30));
        }

        if (change == Change.BytesWithTheRecordGone)
        {
            File.Delete(RecordFile);
        }

        PackageSystem.Reset();
        // Warnings of the first start must not count, so only the increase is compared.
        var warningsBefore = world.Warnings().Length;
        var again = world.StartHost(7);

        Assert.Equal(keptAtStart, File.Exists(file));
        Assert.Equal(keptAtStart ? 0 : 1, again.CreateResourceDownloader(10, 1, 5).TotalDownloadCount);
        Assert.Equal(keptAtStart ? 0 : 1, world.Warnings().Length - warningsBefore);
        if (change == Change.WriteTimeOnly)
        {
            // Hashed again and recorded with its new time: the start after it reads nothing.
            Assert.Contains(File.GetLastWriteTimeUtc(file).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(RecordFile));
        }
    }

    [Fact]
    public void AFileChangedAfterTheStartIsHashedAgainWhenLoadedAndRefused()
    {
        world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        // One entry for each of the two bundles.
        Assert.Equal(2, RecordedFiles());
        foreach (var bundle in Directory.GetFiles(Path.Combine(world.Cache, PackageWorld.Package, "bundles")))
        {
            var bytes = File.ReadAllBytes(bundle);
            bytes[^1] ^= 0xFF;
            File.WriteAllBytes(bundle, bytes);
        }

        var handle = package.LoadAssetSync("Assets/A/first.txt");

        Assert.False(handle.IsValid);
        Assert.Contains("failed verification", handle.Error);
        // Both files were changed, but only the one behind first.txt was loaded. Its entry is
        // dropped, while the other stays recorded until something checks that file.
        Assert.Equal(1, RecordedFiles());
    }

    /// <summary>
    /// The record is a JSON object with one property per file. This throws if the record does not
    /// exist.
    /// </summary>
    private int RecordedFiles() => System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(RecordFile)).RootElement.EnumerateObject().Count();
}
