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
        JavaClass.UnregisterAll();
        AppFacts.Reset();
        Log.Reset();
    }

    public sealed class Receiver : Behaviour
    {
        public static readonly List<string> Heard = new();

        public void OnNative(string text) => Heard.Add(text);
    }

    [Fact]
    public void The_facade_reads_the_configured_device_facts_through_the_bridge()
    {
        Assert.Equal("com.example.game", PlatformAPI.GetSelfPackageName());
        Assert.Equal("abcdef", PlatformAPI.GetSelfAppSign());
        Assert.Equal("", PlatformAPI.GetMacAddress());
        Assert.Equal("Android 14", PlatformAPI.GetOsVersion());
        Assert.Equal(121, PlatformAPI.GetVersionNum());
        Assert.DoesNotContain(logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_guest_login_answers_later_with_nine_fields_on_the_main_thread_and_never_logs_the_token()
    {
        new SceneObject("Main", typeof(Receiver));
        PlatformAPI.RequestPermissions();
        PlatformAPI.SetCallBack("Main", "OnNative");

        Assert.Equal("0", PlatformAPI.GuestLogin("p2", "p3", null, null));
        Assert.Empty(Receiver.Heard);
        loop.Step(0.02f);

        var fields = Assert.Single(Receiver.Heard).Split('|');
        Assert.Equal(9, fields.Length);
        Assert.Equal(DeviceSimulator.LoginCallback, fields[0]);
        Assert.Equal("105", fields[4]);
        Assert.Matches("^[0-9a-f]{32}$", fields[8]);
        Assert.DoesNotContain(logged, e => e.Message.Contains(fields[8]));
    }

    [Fact]
    public void Payment_and_commands_answer_with_their_own_callbacks_and_reports_are_logged()
    {
        new SceneObject("Main", typeof(Receiver));
        PlatformAPI.SetCallBack("Main", "OnNative");

        Assert.Equal("0", PlatformAPI.OsPyyy("order-7"));
        Assert.Equal("0", PlatformAPI.SdkCommand("share", new[] { "a" }));
        PlatformAPI.ReportCustomEvent("level_up");
        PlatformAPI.ReportUserLogout();
        loop.Step(0.02f);

        Assert.StartsWith("nativeCallBackSdkPay|0|order-7|", Receiver.Heard[0]);
        Assert.Equal("nativeCallBackSdkCommand|share|0", Receiver.Heard[1]);
        Assert.Contains(logged, e => e.Message == "DeviceSimulator: ReportCustomEvent level_up");
        Assert.Contains(logged, e => e.Message == "DeviceSimulator: ReportUserLogout");
    }

    [Fact]
    public void A_callback_before_any_receiver_was_set_is_dropped_with_a_warning()
    {
        PlatformAPI.GuestLogin(null, null, null, null);
        loop.Step(0.02f);

        Assert.Contains(logged, e => e.Level == LogLevel.Warning && e.Message.Contains("callback nativeCallBackSdkLoginWithFullname dropped"));
    }

    [Fact]
    public void A_delayed_callback_arrives_from_another_thread_through_the_main_thread_queue()
    {
        JavaClass.UnregisterAll();
        DeviceSimulator.Install(new DeviceSimulatorSettings { CallbackDelayMs = 20 }, opened.Add);
        new SceneObject("Main", typeof(Receiver));
        PlatformAPI.SetCallBack("Main", "OnNative");

        PlatformAPI.OsPyyy("o");
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (MainThreadQueue.Count == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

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
    public void OpenBrowser_opens_only_http_and_https_and_refuses_the_rest_with_a_log_line(string url, string? expected)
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
    public void An_unknown_native_method_is_an_error_with_the_default_result()
    {
        Assert.Null(new JavaClass(DeviceSimulator.AndroidApiClass).CallStatic<string>("GetImei"));
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message.Contains("static method not found: com.tindrasol.common.AndroidApi.GetImei"));
        Assert.NotNull(simulator);
    }
}
