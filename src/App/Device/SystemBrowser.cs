using System.Diagnostics;

namespace App.Device;

/// <summary>Opens a checked web address in the desktop's browser, started directly rather than through a shell.</summary>
internal static class SystemBrowser
{
    public static void Open(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo("rundll32");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        }

        start.ArgumentList.Add(url);
        start.UseShellExecute = false;
        using var process = Process.Start(start);
    }
}
