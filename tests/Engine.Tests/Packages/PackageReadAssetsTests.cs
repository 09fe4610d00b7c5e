using Engine.Packages;

namespace Engine.Tests.Packages;

public sealed class PackageReadAssetsTests : IDisposable
{
    private static readonly string[] Paths = { "Assets/A/first.txt", "Assets/B/second.txt" };

    private readonly EngineLoop loop = new();
    private readonly PackageWorld world;

    public PackageReadAssetsTests()
    {
        world = new PackageWorld(loop);
        world.WriteSimpleContent();
        world.StartServer();
    }

    public void Dispose() => world.Dispose();

    private static byte[] All(string path, Func<Stream> open)
    {
        using var stream = open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    // Read on workers: done only in a later frame, the same bytes as the main-thread load, in the order asked for;
    // a manifest that keeps the bundles keeps the results current, one that changes a bundle does not.
    [Fact]
    public void AssetsReadOnWorkersMatchTheSynchronousLoadAndStayCurrentWhileTheManifestKeepsTheirBundles()
    {
        world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));

        var read = package.ReadAssetsAsync(Paths.Reverse().ToArray(), All);
        Assert.False(read.IsDone);
        world.Pump(read);

        Assert.Equal(OperationStatus.Succeed, read.Status);
        Assert.Equal(Paths.Reverse().Select(p => package.LoadAssetSync(p).GetBytes()), read.Results);
        Assert.True(read.IsCurrent);
        Assert.Null(world.Update(package));
        Assert.True(read.IsCurrent);

        world.WriteContent(
            new Dictionary<string, byte[]>
            {
                ["Assets/A/first.txt"] = PackageWorld.Text("first one", 3000),
                ["Assets/B/second.txt"] = PackageWorld.Text("second two", 3000),
            },
            "[{\"name\":\"a\",\"include\":[\"Assets/A/**\"]},{\"name\":\"b\",\"include\":[\"Assets/B/**\"]}]");
        world.Build(7, serial: 11);
        Assert.Null(world.Update(package));
        Assert.False(read.IsCurrent);
        Assert.Empty(world.Errors());
    }

    // A read ahead of need says nothing and touches nothing; the real read refuses, logs and deletes a bad bundle.
    [Theory]
    [InlineData("missing", true)]
    [InlineData("missing", false)]
    [InlineData("changed", true)]
    [InlineData("changed", false)]
    public void ARefusedReadIsQuietAheadOfNeedAndActsWhenItIsTheRealOne(string fault, bool speculative)
    {
        world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        var cached = world.CachedBundles().Select(f => Path.Combine(world.Cache, PackageWorld.Package, "bundles", f)).ToArray();
        Assert.All(cached, f => Assert.True(File.Exists(f), f));
        foreach (var file in cached)
        {
            if (fault == "missing")
            {
                File.Delete(file);
            }
            else
            {
                var bytes = File.ReadAllBytes(file);
                bytes[^10] ^= 0x5A;
                File.WriteAllBytes(file, bytes);
            }
        }

        var read = package.ReadAssetsAsync(Paths, All, speculative);
        world.Pump(read);

        Assert.Equal(OperationStatus.Failed, read.Status);
        Assert.False(read.IsCurrent);
        Assert.Contains(fault == "missing" ? "not on the device" : "failed verification", read.Error, StringComparison.Ordinal);
        Assert.Equal(speculative ? 0 : 1, world.Errors().Length);
        // The read stops at the first bundle that fails; only that one is deleted.
        Assert.Equal(fault == "missing" ? 0 : speculative ? 2 : 1, cached.Count(File.Exists));
    }
}
