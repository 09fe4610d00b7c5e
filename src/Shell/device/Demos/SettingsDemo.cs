/*
 * Builds a settings screen whose five buttons each change one player setting. Build lays out the
 * labels and buttons and hands them to a SettingsPanel, which does the work: a click goes through
 * Change, which edits a copy of the current settings, saves it through UserSettingsStore and
 * redraws with Refresh. Awake keeps the raw stored texts of the settings and language keys, and
 * Restore writes them back on destroy or quit, so Awake has to run before the first save.
 */
using System.Globalization;
using Engine;
using Engine.Demos;
using Engine.UI;
using Language;
using MyGame;
using MyGame.Notifications;

namespace Shell.Demos;

/// <summary>
/// A settings screen: language, sound, music, notifications and frame rate, each button changing one setting
/// that is stored under the data storage's user-settings key and applied at once (the greeting follows the
/// language, the frame rate goes to the app, notifications to the manager). What was stored before the visit is
/// put back when the demo goes away.
/// </summary>
public sealed class SettingsDemo : DemoScene
{
    public override string Title => "Shell: settings";

    public SettingsPanel Panel { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Add<Image>(root, "Background", new Vector2(720, 1560), Vector2.Zero).Color = new Color(0.13f, 0.11f, 0.17f, 1f);
        DemoKit.Label(root, "Settings", new Vector2(660, 70), new Vector2(0, 640), 46, Color.White);
        Panel = root.SceneObject.AddComponent<SettingsPanel>()!;
        Panel.Greeting = DemoKit.Label(root, "", new Vector2(660, 70), new Vector2(0, 540), 40, new Color(1f, 0.85f, 0.5f, 1f));
        // The panel has to exist before this array is built, because Panel.NextLanguage and the
        // other method groups bind to the instance that Panel holds at this moment.
        var rows = new (string Name, Action Click)[]
        {
            ("Language", Panel.NextLanguage),
            ("Sound", () => Panel.Change(s => s.sound = !s.sound)),
            ("Music", () => Panel.Change(s => s.music = !s.music)),
            ("Notifications", Panel.ToggleNotifications),
            ("Frame rate", Panel.NextFrameRate),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows step down by 120 from 400, giving 400, 280, 160, 40 and -80, which leaves room
            // for the stored-text block at -330.
            var y = 400 - (i * 120);
            DemoKit.Label(root, rows[i].Name, new Vector2(300, 80), new Vector2(-170, y), 36, Color.White).Alignment = TextAnchor.MiddleLeft;
            var button = DemoKit.Button(root, rows[i].Name + " value", new Vector2(280, 90), new Vector2(180, y), rows[i].Click);
            // Refresh looks labels up by these same row names; a name spelled differently there is
            // skipped by Set without an error, and the button keeps its old text.
            Panel.Values[rows[i].Name] = button.GetComponentInChildren<RichText>()!;
        }

        Panel.Stored = DemoKit.TextBlock(root, new Vector2(660, 200), new Vector2(0, -330), 26, new Color(0.7f, 0.85f, 1f, 1f));
        // Comes last because it fills only the labels that Values, Greeting and Stored already
        // hold.
        Panel.Refresh();
    }

    /// <summary>Changes, stores and shows the settings; restores what was stored before when it goes away.</summary>
    public sealed class SettingsPanel : Behaviour
    {
        /// <summary>
        /// Tells a missing key from an empty stored text, so that Put deletes the key rather than
        /// writing an empty value.
        /// </summary>
        private bool hadStored;
        private string stored = "";
        private string storedLanguage = "";
        private bool hadLanguage;

        public Dictionary<string, RichText> Values { get; } = new(StringComparer.Ordinal);

        public RichText? Greeting { get; set; }

        public RichText? Stored { get; set; }

        public void Change(Action<UserSettings> edit)
        {
            var s = UserSettingsStore.Current;
            // The edit works on a copy, so the record in force stays unchanged until Save replaces
            // it. A new field of UserSettings must be copied here and in
            // UserSettingsStore.Sanitized, or each change puts it back to its default.
            var copy = new UserSettings { language = s.language, sound = s.sound, music = s.music, notifications = s.notifications, frameRate = s.frameRate };
            edit(copy);
            UserSettingsStore.Save(copy);
            Refresh();
        }

        public void NextLanguage() => Change(s =>
        {
            var now = s.language.Length > 0 ? s.language : LanguageSource.GetCurrentLanguage();
            // A language missing from the list has index -1, so the step lands on entry 0; the
            // remainder wraps the last entry round to the first.
            s.language = LanguageSource.languages[(Array.IndexOf(LanguageSource.languages, now) + 1) % LanguageSource.languages.Length];
        });

        /// <summary>
        /// Steps 30, 60, 120 and back: 60 has index 1, so (1 + 1) % 3 picks 120, and 120 with index
        /// 2 gives 3 % 3 = 0, which is 30.
        /// </summary>
        public void NextFrameRate() => Change(s => s.frameRate = UserSettings.FrameRates[(Array.IndexOf(UserSettings.FrameRates, s.frameRate) + 1) % UserSettings.FrameRates.Length]);

        /// <summary>Switching notifications on asks the permission the first time.</summary>
        public void ToggleNotifications()
        {
            Change(s => s.notifications = !s.notifications);
            // Change has already saved, so Current holds the new switch value. An answered
            // permission is not asked for again, and the callback redraws the row once the answer
            // is in.
            if (UserSettingsStore.Current.notifications && LocalNotifications.IsStarted && LocalNotifications.Permission == NotificationPermission.Unknown)
            {
                LocalNotifications.RequestPermission(_ => Refresh());
            }
        }

        public void Refresh()
        {
            var s = UserSettingsStore.Current;
            var language = s.language.Length > 0 ? s.language : LanguageSource.GetCurrentLanguage();
            Set("Language", language);
            Set("Sound", s.sound ? "On" : "Off");
            Set("Music", s.music ? "On" : "Off");
            var permission = LocalNotifications.IsStarted ? LocalNotifications.Permission.ToString() : "no manager";
            Set("Notifications", (s.notifications ? "On" : "Off") + " (" + permission + ")");
            Set("Frame rate", s.frameRate.ToString(CultureInfo.InvariantCulture) + " fps");
            if (Greeting is not null)
            {
                Greeting.Content = LocalizedComponentsDemo.GreetingOf(LanguageSource.GetCurrentLanguage());
            }

            if (Stored is not null)
            {
                // Load reads and deciphers the record again instead of using Current, so the text
                // shows what really reached the store.
                Stored.Content = "Stored under \"" + MyGame.GameData.DataStorage.USER_SETTINGS + "\":\n" + Engine.Services.Json.ToJson(UserSettingsStore.Load())
                    + "\nApp frame rate: " + AppFacts.TargetFrameRate.ToString(CultureInfo.InvariantCulture);
            }
        }

        protected override void Awake()
        {
            hadStored = Preferences.HasKey(MyGame.GameData.DataStorage.USER_SETTINGS);
            // Read through Preferences and not DataStorage, so the text stays enciphered and Put
            // can write it back exactly as it was.
            stored = hadStored ? Preferences.GetString(MyGame.GameData.DataStorage.USER_SETTINGS) : "";
            hadLanguage = Preferences.HasKey(MyGame.GameData.DataStorage.LANGUAGE);
            storedLanguage = hadLanguage ? Preferences.GetString(MyGame.GameData.DataStorage.LANGUAGE) : "";
        }

        protected override void OnDestroy() => Restore();

        /// <summary>
        /// OnDestroy may follow and restore again; the second run writes the same snapshot, so the
        /// result is the same.
        /// </summary>
        protected override void OnApplicationQuit() => Restore();

        // The gallery is a visit: the app's own choices are what they were before it.
        private void Restore()
        {
            Put(MyGame.GameData.DataStorage.USER_SETTINGS, hadStored, stored);
            Put(MyGame.GameData.DataStorage.LANGUAGE, hadLanguage, storedLanguage);
            LanguageSource.GetCurrentLanguage();
        }

        private static void Put(string key, bool had, string value)
        {
            if (had)
            {
                Preferences.SetString(key, value);
            }
            else
            {
                Preferences.DeleteKey(key);
            }
        }

        private void Set(string row, string value)
        {
            if (Values.TryGetValue(row, out var label))
            {
                label.Content = value;
            }
        }
    }
}
