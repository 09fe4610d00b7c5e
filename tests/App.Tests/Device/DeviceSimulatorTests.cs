/*
 * Checks the simulated device that answers PlatformAPI calls on the desktop. The constructor
 * resets the static log and app facts and installs a simulator with known settings; a test then
 * calls the facade and reads the results. Answers that come as callbacks reach the Receiver on the
 * scene object named through SetCallBack, and only once the loop is stepped. Addresses to open go
 * to a list instead of a browser.
 */
using App.Device;
using Engine;
using Engine.Services;
using MyGame;

namespace App.Tests.Device;

public sealed class DeviceSimulatorTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly List<LogEntry> logged = new();
    private readonly List<string> opened = new();
    private readonly DeviceSimulator simulator;

    public DeviceSimulatorTests()
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        AppFacts.Reset();
        // Heard is static and outlives the test instance, so messages from an earlier test would
        // otherwise be counted here.
        Receiver.Heard.Clear();
        simulator = DeviceSimulator.Install(
            new DeviceSimulatorSettings
            {
                PackageName = "com.example.game",
                AppSign = "abcdef",
                MacAddress = null,
                OsVersion = "Android 14",
                AppVersion = "1.2.10",
                CallbackDelayMs = 0,
            },
            opened.Add);
    }

    public void Dispose()
    {
        // The simulator answers through classes registered with JavaClass, a static registry that
        // has to be emptied for the next test.
        JavaClass.UnregisterAll();
        AppFacts.Reset();
        Log.Reset();
    }

    public sealed class Receiver : Behaviour
    {
        public static readonly List<string> Heard = new();

        /// <summary>
        /// Called by name: SetCallBack("Main", "OnNative") gives the scene object and this method
        /// as text, so renaming it breaks the callbacks.
        /// </summary>
        public void OnNative(string text) => Heard.Add(text);
    }

    [Fact]
    public void TheFacadeReadsTheConfiguredDeviceFactsThroughTheBridge()
    {
        Assert.Equal("com.example.game", PlatformAPI.GetSelfPackageName());
        Assert.Equal("abcdef", PlatformAPI.GetSelfAppSign());
        // The configured address is null, and the facade gives an empty string for it.
        Assert.Equal("", PlatformAPI.GetMacAddress());
        Assert.Equal("Android 14", PlatformAPI.GetOsVersion());
        // Version 1.2.10 comes out as 121, not 1210.
        Assert.Equal(121, PlatformAPI.GetVersionNum());
        Assert.DoesNotContain(logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AGuestLoginAnswersLaterWithNineFieldsOnTheMainThreadAndNeverLogsTheToken()
    {
        new SceneObject("Main", typeof(Receiver));
        PlatformAPI.RequestPermissions();
        PlatformAPI.SetCallBack("Main", "OnNative");

        Assert.Equal("0", PlatformAPI.GuestLogin("p2", "p3", null, null));
        // Even with a delay of 0 the answer is not delivered inside the call; it waits for the
        // next step.
        Assert.Empty(Receiver.Heard);
        loop.Step(0.02f);

        // The answer is one string split by '|': the callback name comes first and the token, 32
        // lowercase hex digits, is the ninth field.
        var fields = Assert.Single(Receiver.Heard).Split('|');
        Assert.Equal(9, fields.Length);
        Assert.Equal(DeviceSimulator.LoginCallback, fields[0]);
        Assert.Equal("105", fields[4]);
        Assert.Matches("^[0-9a-f]{32}$", fields[8]);
        Assert.DoesNotContain(logged, e => e.Message.Contains(fields[8]));
    }

    [Fact]
    public void PaymentAndCommandsAnswerWithTheirOwnCallbacksAndReportsAreLogged()
    {
        new SceneObject("Main", typeof(Receiver));
        PlatformAPI.SetCallBack("Main", "OnNative");

        Assert.Equal("0", PlatformAPI.OsPyyy("order-7"));
        Assert.Equal("0", PlatformAPI.SdkCommand("share", new[] { "a" }));
        PlatformAPI.ReportCustomEvent("level_up");
        PlatformAPI.ReportUserLogout();
        loop.Step(0.02f);

        // Callbacks arrive in the order of the requests, and the payment answer repeats the order
        // id it was given.
        Assert.StartsWith("nativeCallBackSdkPay|0|order-7|", Receiver.Heard[0]);
        Assert.Equal("nativeCallBackSdkCommand|share|0", Receiver.Heard[1]);
        Assert.Contains(logged, e => e.Message == "DeviceSimulator: ReportCustomEvent level_up");
        Assert.Contains(logged, e => e.Message == "DeviceSimulator: ReportUserLogout");
    }

    [Fact]
    public void ACallbackBeforeAnyReceiverWasSetIsDroppedWithAWarning()
    {
        // No SetCallBack came before this call, so the answer has nowhere to go when the step
        // delivers it.
        PlatformAPI.GuestLogin(null, null, null, null);
        loop.Step(0.02f);

        Assert.Contains(logged, e => e.Level == LogLevel.Warning && e.Message.Contains("callback nativeCallBackSdkLoginWithFullname dropped"));
    }

    [Fact]
    public void ADelayedCallbackArrivesFromAnotherThreadThroughTheMainThreadQueue()
    {
        // Removes the constructor's simulator, which answers without delay, before one with a 20
        // ms delay takes its place.
        JavaClass.UnregisterAll();
        DeviceSimulator.Install(new DeviceSimulatorSettings { CallbackDelayMs = 20 }, opened.Add);
        new SceneObject("Main", typeof(Receiver));
        PlatformAPI.SetCallBack("Main", "OnNative");

        PlatformAPI.OsPyyy("o");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Waits in real time for the other thread to post, for at most 60 seconds, and steps no
        // frame, so the callback stays queued.
        while (MainThreadQueue.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        // The callback is queued but not yet heard, which shows that the step below is what runs
        // it on the main thread.
        Assert.Empty(Receiver.Heard);
        loop.Step(0.02f);
        Assert.Single(Receiver.Heard);
    }

    [Theory]
    [InlineData("https://store.example.com/app?id=1", "https://store.example.com/app?id=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=x", null)]
    [InlineData("-n http://x", null)]
    [InlineData("store/page", null)]
    [InlineData("", null)]
    public void OpenBrowserOpensOnlyHttpAndHttpsAndRefusesTheRestWithALogLine(string url, string? expected)
    {
        PlatformAPI.OpenAppStore(url);

        if (expected is null)
        {
            Assert.Empty(opened);
            Assert.Contains(logged, e => e.Level == LogLevel.Warning && e.Message.StartsWith("DeviceSimulator: OpenBrowser refused"));
        }
        else
        {
            Assert.Equal(expected, Assert.Single(opened));
        }
    }

    [Fact]
    public void AnUnknownNativeMethodIsAnErrorWithTheDefaultResult()
    {
        // The default result for a string is null, and the failed call goes to the log instead of
        // throwing.
        Assert.Null(new JavaClass(DeviceSimulator.AndroidApiClass).CallStatic<string>("GetImei"));
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message.Contains("static method not found: com.tindrasol.common.AndroidApi.GetImei"));
        Assert.NotNull(simulator);
    }
}
