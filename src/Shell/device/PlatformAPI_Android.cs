/*
 * Forwards each native operation of PlatformAPI to a static Java method, with the arguments packed
 * in order into an object array. Calls are split between two Java classes, one reached through Api
 * and the other through Sdk. Nothing here checks the platform or replaces a null result:
 * PlatformAPI does both, so callers should go through it.
 */
using Engine.Services;

namespace MyGame;

/// <summary>The native SDK calls of the facade, as static calls on the two Java classes of the maker's SDK.</summary>
public static class PlatformAPI_Android
{
    /// <summary>
    /// Read again on every call, so assigning another class name redirects the calls that follow.
    /// </summary>
    public static string g_javaClassAndroidApi = "com.tindrasol.common.AndroidApi";
    public static string g_javaClassAndroidApiSdk = "com.tindrasol.common.AndroidApiSdk";

    // Each call takes a fresh handle, as the facade asks the native side anew every time.
    private static JavaClass Api => new(g_javaClassAndroidApi);

    private static JavaClass Sdk => new(g_javaClassAndroidApiSdk);

    public static void RequestPermissions() => Sdk.CallStatic("RequestPermissions", Array.Empty<object?>());

    public static void SetCallBack(string strGO, string strFunc) => Api.CallStatic("SetCallBack", new object?[] { strGO, strFunc });

    /// <summary>
    /// Passes five values every time, with null for an argument not given, so the Java method
    /// always sees the same parameter count. Java method names are case-sensitive, hence the
    /// lower-case first letter here.
    /// </summary>
    public static string? SdkCommand(string strCommand, string? arg0, string? arg1, string? arg2, string? arg3) =>
        Sdk.CallStatic<string>("sdkCommand", new object?[] { strCommand, arg0, arg1, arg2, arg3 });

    public static string? SdkLogin(string strLoginType, string? P2, string? P3, string? P4, string? P5) =>
        Sdk.CallStatic<string>("sdkLogin", new object?[] { strLoginType, P2, P3, P4, P5 });

    /// <summary>
    /// The Java method is named sdkPay, unlike this one, so renaming this method must leave the
    /// string alone.
    /// </summary>
    public static string? OsPyyy(string order) => Sdk.CallStatic<string>("sdkPay", new object?[] { order });

    public static void ReportAccountRegister(string content) => Sdk.CallStatic("ReportAccountRegister", new object?[] { content });

    public static void ReportAccountLogin(string content) => Sdk.CallStatic("ReportAccountLogin", new object?[] { content });

    public static void ReportAccountInfull(string content) => Sdk.CallStatic("ReportAccountInfull", new object?[] { content });

    public static void ReportUserLogout() => Sdk.CallStatic("ReportUserLogout", Array.Empty<object?>());

    public static void ReportCustomEvent(string content) => Sdk.CallStatic("ReportCustomEvent", new object?[] { content });

    public static string? GetSelfPackageName() => Api.CallStatic<string>("GetSelfPackageName", Array.Empty<object?>());

    public static string? GetSelfAppSign() => Api.CallStatic<string>("GetSelfAppSign", Array.Empty<object?>());

    /// <summary>
    /// A null result passes through; PlatformAPI.GetMacAddress turns it into "" and keeps the text
    /// in g_strMacAddress.
    /// </summary>
    public static string? GetMacAddr() => Api.CallStatic<string>("GetMacAddr", Array.Empty<object?>());

    public static string? GetOsVersion() => Api.CallStatic<string>("GetOsVersion", Array.Empty<object?>());

    public static void OpenBrowser(string szUrl) => Api.CallStatic("OpenBrowser", new object?[] { szUrl });
}
