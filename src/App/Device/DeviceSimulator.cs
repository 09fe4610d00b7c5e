using System.Security.Cryptography;
using Engine;
using Engine.Services;

namespace App.Device;

/// <summary>
/// Stands in on the desktop for the maker's native SDK: answers the two native classes of the platform bridge
/// and sends the SDK's callbacks back through the engine's message-to-object delivery.
/// </summary>
/// <remarks>
/// Callbacks are sent from a timer thread, as a real SDK sends them from its own threads; the engine hands them
/// to the receiver on the main thread. The login token is never written to the log.
/// </remarks>
public sealed class DeviceSimulator
{
    /// <summary>The class of device and app facts, browser and callback registration.</summary>
    public const string AndroidApiClass = "com.tindrasol.common.AndroidApi";

    /// <summary>The class of the SDK: permissions, login, payment, commands, reports.</summary>
    public const string AndroidApiSdkClass = "com.tindrasol.common.AndroidApiSdk";

    /// <summary>Field 0 of the login callback.</summary>
    public const string LoginCallback = "nativeCallBackSdkLoginWithFullname";

    /// <summary>Field 0 of the payment callback.</summary>
    public const string PayCallback = "nativeCallBackSdkPay";

    /// <summary>Field 0 of the command callback.</summary>
    public const string CommandCallback = "nativeCallBackSdkCommand";

    private readonly object gate = new();
    private readonly Action<string> openUrl;
    private string? callbackObject;
    private string? callbackMethod;
    private int nextUser = 100000;

    public DeviceSimulator(DeviceSimulatorSettings settings, Action<string>? openUrl = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        this.openUrl = openUrl ?? SystemBrowser.Open;
    }

    /// <summary>The facts this device reports.</summary>
    public DeviceSimulatorSettings Settings { get; }

    /// <summary>Reads the settings file beside the executable and installs a simulator with them.</summary>
    public static DeviceSimulator InstallFromFile(string? path = null) =>
        Install(DeviceSimulatorSettings.Load(path ?? Path.Combine(AppContext.BaseDirectory, DeviceSimulatorSettings.FileName)));

    /// <summary>Answers both native classes with a new simulator and makes its version text the app's.</summary>
    public static DeviceSimulator Install(DeviceSimulatorSettings settings, Action<string>? openUrl = null)
    {
        var simulator = new DeviceSimulator(settings, openUrl);
        AppFacts.Version = settings.AppVersion;
        JavaClass.Register(AndroidApiClass, new AndroidApiSimulator(simulator));
        JavaClass.Register(AndroidApiSdkClass, new AndroidApiSdkSimulator(simulator));
        return simulator;
    }

    internal void SetCallBack(string? objectName, string? methodName)
    {
        lock (gate)
        {
            callbackObject = objectName;
            callbackMethod = methodName;
        }

        Log.Info("DeviceSimulator: callbacks go to " + objectName + "." + methodName);
    }

    internal void OpenBrowser(string? url)
    {
        // Only web addresses leave the app; anything else (files, custom schemes, options) could run something.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("DeviceSimulator: OpenBrowser refused, not an http or https address: " + url);
            return;
        }

        Log.Info("DeviceSimulator: OpenBrowser " + uri.AbsoluteUri);
        try
        {
            openUrl(uri.AbsoluteUri);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning("DeviceSimulator: the browser could not be started: " + e.Message);
        }
    }

    internal string Login(object?[] args)
    {
        var loginType = Arg(args, 0) ?? "";
        int user;
        lock (gate)
        {
            user = nextUser++;
        }

        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Log.Info("DeviceSimulator: sdkLogin type " + loginType + ", answering for user " + user);
        SendLater(string.Join('|',
            LoginCallback, "0", user.ToString(System.Globalization.CultureInfo.InvariantCulture), "Guest" + user.ToString(System.Globalization.CultureInfo.InvariantCulture), loginType, Arg(args, 1) ?? "", Arg(args, 2) ?? "",
            Settings.PackageName, token));
        return "0";
    }

    internal string Pay(string? order)
    {
        var transaction = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        Log.Info("DeviceSimulator: sdkPay order " + order);
        SendLater(string.Join('|', PayCallback, "0", order ?? "", transaction));
        return "0";
    }

    internal string Command(object?[] args)
    {
        var command = Arg(args, 0) ?? "";
        Log.Info("DeviceSimulator: sdkCommand " + command);
        SendLater(string.Join('|', CommandCallback, command, "0"));
        return "0";
    }

    internal static string? Arg(object?[] args, int index) => index < args.Length ? args[index] as string : null;

    private void SendLater(string message)
    {
        string? target;
        string? method;
        lock (gate)
        {
            (target, method) = (callbackObject, callbackMethod);
        }

        if (target is null || method is null)
        {
            Log.Warning("DeviceSimulator: no callback receiver set, callback " + message.Split('|')[0] + " dropped");
            return;
        }

        if (Settings.CallbackDelayMs == 0)
        {
            NativeMessages.Send(target, method, message);
            return;
        }

        _ = Task.Delay(Settings.CallbackDelayMs).ContinueWith(_ => NativeMessages.Send(target, method, message), TaskScheduler.Default);
    }
}
