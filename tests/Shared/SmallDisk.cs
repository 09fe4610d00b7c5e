using System.Diagnostics;

namespace Engine.Testing;

/// <summary>
/// A real, small file system (tmpfs) mounted over a folder, so a download can fill it to the brim. Mounting needs
/// root, which the test command and CI have; elsewhere the tests that need it are skipped and say why.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Why a small disk cannot be mounted here; null when it can.</summary>
    public static string? SkipReason { get; } = Probe();

    public static SmallDisk Mount(string path, string size)
    {
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", "size=" + size + ",mode=0777", "tmpfs", path);
        return new SmallDisk(path);
    }

    /// <summary>Gives the disk another size and keeps what is on it, as freeing space would.</summary>
    public void Resize(string size) => Run("mount", "-o", "remount,size=" + size, Path);

    public void Dispose() => Run("umount", "-l", Path);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a small disk is a Linux tmpfs mount";
        }

        if (Environment.UserName != "root")
        {
            return "mounting a small tmpfs needs root (scripts/test.sh and CI run as root)";
        }

        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "small-disk-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (Mount(probe, "64k"))
            {
            }

            return null;
        }
        catch (InvalidOperationException e)
        {
            return "a tmpfs cannot be mounted here: " + e.Message;
        }
        finally
        {
            try
            {
                Directory.Delete(probe);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException(command + " did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(command + " " + string.Join(' ', args) + ": " + error.Trim());
        }
    }
}
