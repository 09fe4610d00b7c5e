/*
 * Runs a dbus-daemon process with its own configuration and socket in a fresh temporary folder, so
 * a test can use a session bus apart from the desktop's. The constructor returns once the daemon
 * has printed its address; Dispose ends the process and then removes the folder.
 */
using System.Diagnostics;

namespace Shell.Tests.Notifications;

/// <summary>A private D-Bus session bus (a real dbus-daemon on a socket in a temporary folder) for one test.</summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Process daemon;
    private readonly string folder;

    public SessionBus()
    {
        folder = Path.Combine(Path.GetTempPath(), "bus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={folder}/socket</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // --nofork keeps the daemon in the started process, so the Kill in Dispose reaches it, and
        // --print-address=1 sends the address to standard output, where the constructor reads it.
        var start = new ProcessStartInfo("dbus-daemon", ["--config-file=" + config, "--nofork", "--print-address=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests need dbus-daemon (Debian package dbus-daemon; scripts/test.sh installs it): " + e.Message, e);
        }

        // Blocks until the daemon prints its address. A null line means its output ended first,
        // and its error text then goes into the exception.
        Address = daemon.StandardOutput.ReadLine()?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
    }

    /// <summary>The bus address clients connect to.</summary>
    public string Address { get; }

    public void Dispose()
    {
        try
        {
            daemon.Kill();
            // Waits so that the daemon is gone before its folder is deleted.
            daemon.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }

        daemon.Dispose();
        Directory.Delete(folder, true);
    }
}
