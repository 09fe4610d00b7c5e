/*
 * Runs a whole launch through LaunchHarness with a 256k disk mounted over the package cache
 * folder, so the download fails into the dialog, then enlarges the disk and confirms. Progress is
 * read from the harness's log: no HotMain.Init line may exist before the retry, and one must
 * appear after it.
 */
using Engine;
using Engine.Testing;

namespace App.Tests.Launch;

/// <summary>The package cache's disk is full during the launch's download: the update dialog, then a launch that completes once there is space.</summary>
public sealed class LaunchFullDiskTests : IDisposable
{
    private readonly LaunchHarness harness = LaunchHarness.Create();

    public void Dispose() => harness.Dispose();

    private int Count(string prefix) => harness.Logged().Count(e => e.Message.StartsWith(prefix, StringComparison.Ordinal));

    [SmallDiskFact]
    public void AFullDiskBringsTheUpdateFailedDialogAndConfirmingAfterSpaceWasFreedCompletesTheLaunch()
    {
        var largest = harness.Built.Bundles.Max(b => b.Size);
        // Declared inside the method, so it is disposed before the class's Dispose deletes the
        // harness root that contains it.
        using var disk = SmallDisk.Mount(Path.Combine(harness.Root, "device", "packages"), "256k");
        Assert.True(largest > 256 * 1024, "the package must not fit on the small disk");

        harness.Launch();
        harness.StepUntil(() => harness.Dialog is not null);

        Assert.Equal("Update failed, please try again", harness.Dialog!.txtContent!.Content);
        Assert.Contains(harness.Logged(), e => e.Level >= LogLevel.Error && e.Message.Contains("not enough free disk space", StringComparison.Ordinal));
        Assert.DoesNotContain(harness.Logged(), e => e.Level == LogLevel.Exception);
        Assert.Empty(Directory.EnumerateFiles(disk.Path, "*.part", SearchOption.AllDirectories));
        Assert.Equal(0, Count("HotMain.Init"));

        disk.Resize("256m");
        harness.Confirm();
        // Reaching one entry is the final assertion: StepUntil throws TimeoutException otherwise.
        harness.StepUntil(() => Count("HotMain.Init") == 1);
    }
}
