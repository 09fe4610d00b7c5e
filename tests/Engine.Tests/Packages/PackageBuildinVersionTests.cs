/*
 * Starts a host on built-in files under three device conditions and checks whether the package
 * reports their server version. The constructor prepares content and a server, then each case
 * builds release 7 into the built-in files and changes the device before the host starts.
 */
using System.Security.Cryptography;
using Engine.Packages;

namespace Engine.Tests.Packages;

/// <summary>Which resource version the built-in files stand for, so a launch may skip the content server.</summary>
public sealed class PackageBuildinVersionTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly PackageWorld world;

    public PackageBuildinVersionTests()
    {
        world = new PackageWorld(loop);
        world.WriteSimpleContent();
        world.StartServer();
    }

    public void Dispose() => world.Dispose();

    public enum Device
    {
        Fresh,
        TrustsAnotherKey,
        LostItsStateAfterANewerRelease,
    }

    [Theory]
    [InlineData(Device.Fresh, 7)]
    [InlineData(Device.TrustsAnotherKey, null)]
    [InlineData(Device.LostItsStateAfterANewerRelease, null)]
    public void TheBuiltInReleaseNamesItsServerVersionOnlyWhileItIsSignedAndNotBelowTheTrustFloor(Device device, int? expected)
    {
        world.Build(7, serial: 10, streamingAssets: true);
        string? key = null;
        if (device == Device.TrustsAnotherKey)
        {
            using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            // Only the public half of an unrelated key is passed on, so the signature on the
            // built-in release cannot verify against it.
            key = PackageSignature.ExportPublicKey(other);
        }

        if (device == Device.LostItsStateAfterANewerRelease)
        {
            // Installing serial 20 raises the floor above the built-in serial 10. Deleting
            // active.json then removes the record of the active release, yet the floor must still
            // hold, so null is expected.
            world.Build(8, serial: 20);
            Assert.Null(world.Update(world.StartHost(8)));
            PackageSystem.Reset();
            File.Delete(Path.Combine(world.Cache, PackageWorld.Package, "active.json"));
        }

        var package = world.StartHost(7, key);

        Assert.Equal(expected, package.BuildinServerVersion);
    }
}
