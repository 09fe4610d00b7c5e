/*
 * Checks how PlatformAPI turns its operations into static calls on two Java classes, and what it
 * answers from local facts alone. Two recording doubles are registered under the class names
 * PlatformAPI looks up, so a test can see which class was called, with what, and that the other
 * stayed untouched. The registry, AppFacts and the cached MAC address are static, so they are
 * reset around each test.
 */
using Engine;
using Engine.Services;
using MyGame;

namespace Shell.Tests.Device;

public sealed class PlatformAPITests : IDisposable
{
    private readonly FakeNativeClass api = new();
    private readonly FakeNativeClass sdk = new();

    public PlatformAPITests()
    {
        AppFacts.Reset();
        JavaClass.UnregisterAll();
        JavaClass.Register("com.tindrasol.common.AndroidApi", api);
        JavaClass.Register("com.tindrasol.common.AndroidApiSdk", sdk);
        // This cache is a static field that neither reset above is shown to cover, so it is
        // cleared by hand.
        PlatformAPI.g_strMacAddress = "";
    }

    public void Dispose()
    {
        JavaClass.UnregisterAll();
        AppFacts.Reset();
    }

    /// <summary>
    /// One row per operation: label, call, expected class, expected Java method and arguments. The
    /// class is given as a string because this property is static and cannot reach the doubles,
    /// which belong to the instance. Names may differ on the two sides: OpenAppStore goes out as
    /// OpenBrowser, GuestLogin as sdkLogin with "105" put first, and SdkCommand pads its arguments
    /// with nulls up to four.
    /// </summary>
    public static TheoryData<string, Action, string, string, object?[]> Calls => new()
    {
        { "RequestPermissions", PlatformAPI.RequestPermissions, "sdk", "RequestPermissions", new object?[0] },
        { "SetCallBack", () => PlatformAPI.SetCallBack("Main", "Handle"), "api", "SetCallBack", new object?[] { "Main", "Handle" } },
        { "SdkCommand", () => PlatformAPI.SdkCommand("cmd", new[] { "a", "b" }), "sdk", "sdkCommand", new object?[] { "cmd", "a", "b", null, null } },
        { "SdkLogin", () => PlatformAPI.SdkLogin("7", "p2", null, "p4", "p5"), "sdk", "sdkLogin", new object?[] { "7", "p2", null, "p4", "p5" } },
        { "GuestLogin", () => PlatformAPI.GuestLogin("p2", "p3", "p4", "p5"), "sdk", "sdkLogin", new object?[] { "105", "p2", "p3", "p4", "p5" } },
        { "OsPyyy", () => PlatformAPI.OsPyyy("order-1"), "sdk", "sdkPay", new object?[] { "order-1" } },
        { "ReportAccountRegister", () => PlatformAPI.ReportAccountRegister("c"), "sdk", "ReportAccountRegister", new object?[] { "c" } },
        { "ReportAccountLogin", () => PlatformAPI.ReportAccountLogin("c"), "sdk", "ReportAccountLogin", new object?[] { "c" } },
        { "ReportAccountInfull", () => PlatformAPI.ReportAccountInfull("c"), "sdk", "ReportAccountInfull", new object?[] { "c" } },
        { "ReportUserLogout", PlatformAPI.ReportUserLogout, "sdk", "ReportUserLogout", new object?[0] },
        { "ReportCustomEvent", () => PlatformAPI.ReportCustomEvent("c"), "sdk", "ReportCustomEvent", new object?[] { "c" } },
        { "GetSelfPackageName", () => PlatformAPI.GetSelfPackageName(), "api", "GetSelfPackageName", new object?[0] },
        { "GetSelfAppSign", () => PlatformAPI.GetSelfAppSign(), "api", "GetSelfAppSign", new object?[0] },
        { "GetMacAddress", () => PlatformAPI.GetMacAddress(), "api", "GetMacAddr", new object?[0] },
        { "GetOsVersion", () => PlatformAPI.GetOsVersion(), "api", "GetOsVersion", new object?[0] },
        { "OpenBrowser", () => PlatformAPI.OpenBrowser("https://x"), "api", "OpenBrowser", new object?[] { "https://x" } },
        { "OpenAppStore", () => PlatformAPI.OpenAppStore("https://store"), "api", "OpenBrowser", new object?[] { "https://store" } },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachOperationMakesOneStaticCallOnItsClassWithItsArguments(
        string operation, Action call, string target, string method, object?[] args)
    {
        call();

        // Picks the double that should be hit and the one that must stay silent, so a call sent to
        // the wrong class fails even when its method name is right.
        var (hit, other) = target == "api" ? (api, sdk) : (sdk, api);
        var made = Assert.Single(hit.Calls);
        Assert.Equal(method, made.Method);
        Assert.Equal(args, made.Args);
        Assert.Empty(other.Calls);
        // The operation name only labels the row in test output; this assertion gives the
        // parameter a use.
        Assert.NotNull(operation);
    }

    [Fact]
    public void MoreThanFourCommandArgumentsIsAnErrorOfTheCallerAndNothingIsCalled()
    {
        // Four is the limit because the native call has four argument slots after the command. The
        // check comes before the call, so nothing is sent in part.
        Assert.Throws<ArgumentException>(() => PlatformAPI.SdkCommand("cmd", new[] { "1", "2", "3", "4", "5" }));
        Assert.Empty(sdk.Calls);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("02:00:00:00:00:00", "02:00:00:00:00:00")]
    public void GetMacAddressAsksEveryTimeAndKeepsTheAnswerWithNullAsEmpty(string? native, string expected)
    {
        // A leftover value shows that the field is overwritten by each answer and is not returned
        // as a cached result, even when the native side gives null.
        PlatformAPI.g_strMacAddress = "stale";
        api.Results["GetMacAddr"] = native;

        Assert.Equal(expected, PlatformAPI.GetMacAddress());
        Assert.Equal(expected, PlatformAPI.g_strMacAddress);
        PlatformAPI.GetMacAddress();
        // Two requests reach the native class, although the first answer was already stored.
        Assert.Equal(2, api.Calls.Count);
    }

    /// <summary>
    /// The dots go first, then the first three digits are parsed: "1.2.10" becomes "1210", then
    /// "121", then 121. Leading zeros vanish in parsing, so "0.0.1" gives 1. The result therefore
    /// does not order versions: "10.20.30" gives 102, below the 105 of "1.0.5".
    /// </summary>
    [Theory]
    [InlineData("1.0.5", 105)]
    [InlineData("1.2.10", 121)]
    [InlineData("2.3", 23)]
    [InlineData("10.20.30", 102)]
    [InlineData("7", 7)]
    [InlineData("0.0.1", 1)]
    public void GetVersionNumDropsTheDotsAndKeepsThreeDigits(string version, int expected)
    {
        AppFacts.Version = version;

        Assert.Equal(expected, PlatformAPI.GetVersionNum());
    }

    /// <summary>
    /// A sign or a leading space, which ordinary integer parsing would accept, is refused here too,
    /// and so is an empty version.
    /// </summary>
    [Theory]
    [InlineData("1-b")]
    [InlineData("1.a")]
    [InlineData("-1.2")]
    [InlineData(" 1.2")]
    [InlineData("")]
    public void GetVersionNumFailsForTheCallerOnAnythingButDigitsAndDots(string version)
    {
        AppFacts.Version = version;

        Assert.Throws<FormatException>(() => PlatformAPI.GetVersionNum());
    }

    [Fact]
    public void DeviceIndependentFactsHoldOnEveryPlatform()
    {
        AppFacts.StreamingAssetsPath = "/opt/app/StreamingAssets";
        // The value 2 adds a platform beyond the two named constants. GetOsType stays "android"
        // for all three; only GetPlatform follows the setting.
        foreach (var platform in new[] { AppFacts.AndroidPlatform, AppFacts.IosPlatform, 2 })
        {
            AppFacts.Platform = platform;
            Assert.Equal("android", PlatformAPI.GetOsType());
            Assert.Equal("", PlatformAPI.GetIOSIDFV());
            Assert.Equal(platform, PlatformAPI.GetPlatform());
            Assert.Equal("/opt/app/StreamingAssets/", PlatformAPI.GetStreamAssetsPath());
        }
    }

    [Fact]
    public void OffAndroidTheNativeCallsDoNothingAndTextsAreEmpty()
    {
        AppFacts.Platform = AppFacts.IosPlatform;
        // With this answer prepared, an empty string below proves that the native class was not
        // asked, not merely that it had nothing to say.
        api.Results["GetSelfPackageName"] = "com.x";

        PlatformAPI.RequestPermissions();
        Assert.Equal("", PlatformAPI.GetSelfPackageName());
        Assert.Equal("", PlatformAPI.SdkCommand("c", null));
        Assert.Empty(api.Calls);
        Assert.Empty(sdk.Calls);
    }
}
