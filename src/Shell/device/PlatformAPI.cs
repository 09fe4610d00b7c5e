using System.Globalization;
using Engine;

namespace MyGame;

/// <summary>The one way into the device and the maker's native SDK.</summary>
/// <remarks>
/// On Android every native operation goes to <see cref="PlatformAPI_Android"/>; the desktop build reports itself as
/// Android and is answered by the device simulator. On any other platform code the calls do nothing and texts
/// come back as "", since this build has no native counterpart there.
/// </remarks>
public static class PlatformAPI
{
    private const int MaxCommandArgs = 4;
    private const int MaxVersionDigits = 3;

    public static bool g_bPermissionComplete;
    public static string g_strMacAddress = "";

    private static bool OnAndroid => AppFacts.Platform == AppFacts.AndroidPlatform;

    /// <summary>Asks for the runtime permissions; returns at once, the answer is not awaited.</summary>
    public static void RequestPermissions()
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.RequestPermissions();
        }
    }

    /// <summary>Names the object and method that receive every later native callback.</summary>
    public static void SetCallBack(string strGO, string strFunc)
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.SetCallBack(strGO, strFunc);
        }
    }

    /// <summary>Runs an SDK command with up to four arguments (missing ones go as null).</summary>
    public static string SdkCommand(string strCommand, string?[]? args)
    {
        args ??= Array.Empty<string?>();
        if (args.Length > MaxCommandArgs)
        {
            throw new ArgumentException("SdkCommand takes at most " + MaxCommandArgs + " arguments, got " + args.Length, nameof(args));
        }

        if (!OnAndroid)
        {
            return "";
        }

        string? Arg(int i) => i < args.Length ? args[i] : null;
        return PlatformAPI_Android.SdkCommand(strCommand, Arg(0), Arg(1), Arg(2), Arg(3)) ?? "";
    }

    /// <summary>Starts an SDK login; its outcome arrives later as a native callback.</summary>
    public static string SdkLogin(string strLoginType, string? P2, string? P3, string? P4, string? P5) =>
        OnAndroid ? PlatformAPI_Android.SdkLogin(strLoginType, P2, P3, P4, P5) ?? "" : "";

    /// <summary>The guest login, login type "105".</summary>
    public static string GuestLogin(string? P2, string? P3, string? P4, string? P5) => SdkLogin("105", P2, P3, P4, P5);

    /// <summary>Starts a payment for the order text built by the caller.</summary>
    public static string OsPyyy(string order) => OnAndroid ? PlatformAPI_Android.OsPyyy(order) ?? "" : "";

    public static void ReportAccountRegister(string content)
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.ReportAccountRegister(content);
        }
    }

    public static void ReportAccountLogin(string content)
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.ReportAccountLogin(content);
        }
    }

    public static void ReportAccountInfull(string content)
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.ReportAccountInfull(content);
        }
    }

    public static void ReportUserLogout()
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.ReportUserLogout();
        }
    }

    public static void ReportCustomEvent(string content)
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.ReportCustomEvent(content);
        }
    }

    /// <summary>The app's package name.</summary>
    public static string GetSelfPackageName() => OnAndroid ? PlatformAPI_Android.GetSelfPackageName() ?? "" : "";

    /// <summary>The digest of the app's signing certificate, as the native side writes it.</summary>
    public static string GetSelfAppSign() => OnAndroid ? PlatformAPI_Android.GetSelfAppSign() ?? "" : "";

    /// <summary>Asks the native side for the MAC address on every call; null becomes "".</summary>
    public static string GetMacAddress()
    {
        var mac = OnAndroid ? PlatformAPI_Android.GetMacAddr() : null;
        g_strMacAddress = string.IsNullOrEmpty(mac) ? "" : mac;
        return g_strMacAddress;
    }

    /// <summary>The OS version text.</summary>
    public static string GetOsVersion() => OnAndroid ? PlatformAPI_Android.GetOsVersion() ?? "" : "";

    /// <summary>Opens the address outside the app.</summary>
    public static void OpenBrowser(string szUrl)
    {
        if (OnAndroid)
        {
            PlatformAPI_Android.OpenBrowser(szUrl);
        }
    }

    /// <summary>Opens the app's store page; the same as <see cref="OpenBrowser"/>.</summary>
    public static void OpenAppStore(string strAppUrl) => OpenBrowser(strAppUrl);

    public static string GetIOSIDFV() => "";

    /// <summary>The engine's numeric platform code (11 Android, 8 iOS).</summary>
    public static int GetPlatform() => AppFacts.Platform;

    /// <summary>Always "android": it names the platform folder on the content server, desktop included.</summary>
    public static string GetOsType() => "android";

    /// <summary>The streaming-assets folder followed by "/".</summary>
    public static string GetStreamAssetsPath() => AppFacts.StreamingAssetsPath;

    /// <summary>The version text without its dots, cut to three digits, as a number (1.2.10 gives 121).</summary>
    /// <exception cref="FormatException">The version text holds something other than digits and dots.</exception>
    public static int GetVersionNum()
    {
        var digits = AppFacts.Version.Replace(".", "", StringComparison.Ordinal);
        if (digits.Length > MaxVersionDigits)
        {
            digits = digits[..MaxVersionDigits];
        }

        return int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
