/*
 * Answers static calls by name from the shared DeviceSimulator: facts are read from its Settings
 * on each call, while callback registration and browser opening are handed on to it.
 */
using Engine.Services;

namespace App.Device;

/// <summary>The simulated device and app facts class: facts, browser and callback registration.</summary>
internal sealed class AndroidApiSimulator : IJavaClassImplementation
{
    private readonly DeviceSimulator device;

    public AndroidApiSimulator(DeviceSimulator device) => this.device = device;

    public bool TryCallStatic(string methodName, object?[] args, out object? result)
    {
        result = null;
        switch (methodName)
        {
            case "SetCallBack":
                // Has to come before login, payment or command calls: while either name is null,
                // the simulator drops their callbacks with a warning.
                device.SetCallBack(DeviceSimulator.Arg(args, 0), DeviceSimulator.Arg(args, 1));
                return true;
            case "GetSelfPackageName":
                result = device.Settings.PackageName;
                return true;
            case "GetSelfAppSign":
                result = device.Settings.AppSign;
                return true;
            case "GetMacAddr":
                // May be null, which still counts as handled because the method returns true.
                result = device.Settings.MacAddress;
                return true;
            case "GetOsVersion":
                result = device.Settings.OsVersion;
                return true;
            case "OpenBrowser":
                device.OpenBrowser(DeviceSimulator.Arg(args, 0));
                return true;
            default:
                return false;
        }
    }
}
