using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace App.Tests;

/// <summary>
/// Ports the system hands out as free. Fixed numbers collide when a second test run (or the app itself) is going
/// on the same machine, and a busy port stops the app's local servers from starting.
/// </summary>
internal static class LoopbackPorts
{
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public static string FreeText() => Free().ToString(CultureInfo.InvariantCulture);
}
