/*
 * Follows user settings through saving, reloading, applying and the demo panel that edits them.
 * Saving both stores the settings and applies them at once, so the tests look at the stored text
 * as well as at live state such as the frame rate, the language and the notification switch. That
 * state is static and shared, which is why the notification manager is stopped and the fixture
 * disposed after each test.
 */
using Engine;
using Engine.UI;
using Language;
using MyGame;
using MyGame.GameData;
using MyGame.Notifications;
using Shell.Demos;
using Shell.Tests.Localization;

namespace Shell.Tests.Device;

public sealed class UserSettingsTests : IDisposable
{
    private readonly LanguageFixture world = new();

    public void Dispose()
    {
        LocalNotifications.Stop();
        world.Dispose();
    }

    [Fact]
    public void SavedSettingsAreStoredEncipheredUnderTheirKeyAndComeBackAfterARestart()
    {
        UserSettingsStore.Save(new UserSettings { language = LanguageSource.RU, sound = false, music = true, notifications = false, frameRate = 120 });
        var raw = Preferences.GetString(DataStorage.USER_SETTINGS);
        // A field name that would be readable in plain JSON must not show up in the raw stored
        // text.
        Assert.DoesNotContain("frameRate", raw, StringComparison.Ordinal);

        // Imitates a restart: preferences are reloaded and a new engine loop is built. The frame
        // rate is then moved off 120, so the later check cannot pass on the value left by Save.
        Preferences.Reload();
        _ = new EngineLoop();
        AppFacts.TargetFrameRate = -1;
        var again = UserSettingsStore.Current;
        Assert.Equal((LanguageSource.RU, false, true, false, 120), (again.language, again.sound, again.music, again.notifications, again.frameRate));
        UserSettingsStore.Apply(again);
        Assert.Equal(120, AppFacts.TargetFrameRate);
        Assert.Equal(LanguageSource.RU, LanguageSource.GetCurrentLanguage());
    }

    [Fact]
    public void ApplyingIsLiveTheNotificationSwitchReachesTheManagerAndListenersHearOfIt()
    {
        // The manager must be running first, since the test reads its switch after each save. Its
        // store goes into the test's own data folder.
        LocalNotifications.Start(new ToastNotificationDelivery(), new NotificationOptions { StorePath = Path.Combine(AppFacts.PersistentDataPath, "n.json") });
        var heard = new List<UserSettings>();
        UserSettingsStore.Changed += heard.Add;
        try
        {
            UserSettingsStore.Save(new UserSettings { notifications = false, frameRate = 30 });
            Assert.False(LocalNotifications.Enabled);
            Assert.Equal(30, AppFacts.TargetFrameRate);
            UserSettingsStore.Save(new UserSettings { notifications = true });
            Assert.True(LocalNotifications.Enabled);
            Assert.Equal(2, heard.Count);
        }
        finally
        {
            // Changed is static, so a listener left behind would outlive the test. Removal works
            // because two delegates made from the same method and target compare equal.
            UserSettingsStore.Changed -= heard.Add;
        }
    }

    /// <summary>
    /// Fallback is per field when the JSON parses: the unknown language becomes "" and 77 becomes
    /// 60, while sound keeps its stored false. Text that does not parse yields the defaults
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData("{\"language\":\"xx\",\"sound\":false,\"music\":false,\"notifications\":true,\"frameRate\":77}", "", false, 60)]
    [InlineData("not json at all", "", true, 60)]
    public void UnusableStoredValuesFallBackToTheDefaults(string json, string language, bool sound, int frameRate)
    {
        DataStorage.SetString(DataStorage.USER_SETTINGS, json);
        var s = UserSettingsStore.Load();
        Assert.Equal((language, sound, frameRate), (s.language, s.sound, s.frameRate));
    }

    [Fact]
    public void TheDemoChangesStoresAndShowsEachSettingAndLeavesTheStoredOnesAsTheyWere()
    {
        DataStorage.SaveObject(DataStorage.USER_SETTINGS, new UserSettings { frameRate = 30 });
        // Taken after storing 30 fps, so the final comparison is with a value that differs from
        // the default 60.
        var before = Preferences.GetString(DataStorage.USER_SETTINGS);
        var demo = new SettingsDemo();
        demo.Build();
        world.Log.Clear();
        // Finds a row's button by its scene name and fires its click handlers directly, without
        // simulated input.
        void Press(string row) => SceneObject.Find("Button " + row + " value")!.GetComponent<Button>()!.OnClick.Invoke();

        Press("Frame rate");
        Press("Music");
        Press("Language");
        Assert.Equal("60 fps", demo.Panel.Values["Frame rate"].Content);
        Assert.Equal("Off", demo.Panel.Values["Music"].Content);
        Assert.Equal(60, AppFacts.TargetFrameRate);
        var stored = UserSettingsStore.Load();
        Assert.Equal((60, false), (stored.frameRate, stored.music));
        Assert.Equal(stored.language, LanguageSource.GetCurrentLanguage());
        Assert.Contains("\"frameRate\":60", demo.Panel.Stored!.Content, StringComparison.Ordinal);

        // Immediate destruction makes the panel put the earlier settings back before the next line
        // reads them.
        EngineObject.DestroyImmediate(demo.Panel.SceneObject);
        Assert.Equal(before, Preferences.GetString(DataStorage.USER_SETTINGS));
    }
}
