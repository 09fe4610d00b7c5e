/*
 * Answers static calls by method name for the SDK class that DeviceSimulator.Install registers it
 * under. Login, payment and command calls go to the shared DeviceSimulator, which returns a code
 * and sends the outcome separately as a callback message. Permission and report calls are only
 * logged.
 */
using Engine;
using Engine.Services;

namespace App.Device;

/// <summary>The simulated SDK class: permissions, login, payment, commands and reports.</summary>
internal sealed class AndroidApiSdkSimulator : IJavaClassImplementation
{
    private readonly DeviceSimulator device;

    public AndroidApiSdkSimulator(DeviceSimulator device) => this.device = device;

    public bool TryCallStatic(string methodName, object?[] args, out object? result)
    {
        // Stays null for handled calls that give no value; the returned bool tells those from
        // unknown names.
        result = null;
        switch (methodName)
        {
            case "RequestPermissions":
                // The launch never waits for the answer: grant at once.
                Log.Info("DeviceSimulator: RequestPermissions granted");
                return true;
            case "sdkLogin":
                result = device.Login(args);
                return true;
            case "sdkPay":
                result = device.Pay(DeviceSimulator.Arg(args, 0));
                return true;
            case "sdkCommand":
                result = device.Command(args);
                return true;
            case "ReportAccountRegister":
            case "ReportAccountLogin":
            case "ReportAccountInfull":
            case "ReportCustomEvent":
                // A missing or non-string first argument comes back from Arg as null and is logged
                // as empty text.
                Log.Info("DeviceSimulator: " + methodName + " " + DeviceSimulator.Arg(args, 0));
                return true;
            case "ReportUserLogout":
                Log.Info("DeviceSimulator: ReportUserLogout");
                return true;
            default:
                return false;
        }
    }
}
