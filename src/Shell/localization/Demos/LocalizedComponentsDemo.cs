using Engine;
using Engine.Demos;
using Engine.UI;
using Language;
using MyGame.GameData;

namespace Shell.Demos;

/// <summary>
/// A flag per language, a picture, a raw image and a greeting that follow the current language; the language
/// moves on every two seconds and the components pick it up when they are enabled again.
/// </summary>
public sealed class LocalizedComponentsDemo : DemoScene
{
    /// <summary>Seconds between two language changes.</summary>
    public const float SwitchPeriod = 2f;

    public override string Title => "Shell: localized components";

    public SceneObjectLanguage Flags { get; private set; } = null!;

    /// <summary>The flag objects by language code.</summary>
    public Dictionary<string, SceneObject> FlagObjects { get; } = new(StringComparer.Ordinal);

    public ImageLanguage Picture { get; private set; } = null!;

    public RawImageLanguage Photo { get; private set; } = null!;

    public TMPUGUILanguage Greeting { get; private set; } = null!;

    /// <summary>The sprite size of each language's picture, in pixels.</summary>
    public static Vector2 PictureSize(string lan) => lan switch
    {
        LanguageSource.RU => new Vector2(240, 120),
        LanguageSource.CN => new Vector2(140, 140),
        _ => new Vector2(180, 90),
    };

    /// <summary>The greeting of each language.</summary>
    public static string GreetingOf(string lan) => lan switch
    {
        LanguageSource.RU => "Привет!",
        LanguageSource.CN => "你好！",
        _ => "Hello!",
    };

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        var panel = DemoKit.Add<Image>(root, "Panel", new Vector2(640, 1200), Vector2.Zero);
        panel.Sprite = DemoKit.PanelSprite(new Color32(40, 48, 70, 255), new Color32(120, 140, 200, 255));
        panel.ImageType = Image.Type.Sliced;
        DemoKit.Label(root, "Localized components", new Vector2(600, 80), new Vector2(0, 520), 44, Color.White);

        // Everything is filled while inactive, as a loaded screen would be, so the first enable sees the entries.
        var holder = Inactive(root, "Flags", new Vector2(600, 160), new Vector2(0, 340));
        Flags = holder.AddComponent<SceneObjectLanguage>()!;
        var x = -200f;
        foreach (var lan in LanguageSource.languages)
        {
            var flag = DemoKit.Add<Image>(holder.Transform, "Flag " + lan, new Vector2(180, 120), new Vector2(x, 0));
            flag.Sprite = DemoKit.PanelSprite(FlagColor(lan), new Color32(20, 20, 30, 255));
            flag.ImageType = Image.Type.Sliced;
            DemoKit.Label(flag.Transform, lan, new Vector2(170, 60), Vector2.Zero, 34, Color.White);
            FlagObjects[lan] = flag.SceneObject;
            Flags.m_Items.Add(new SceneObjectLanguage.LanguageObject { lan = lan, sceneObject = flag.SceneObject });
            x += 200f;
        }

        var picture = Inactive(root, "Picture", new Vector2(100, 100), new Vector2(-150, 80));
        Picture = picture.AddComponent<ImageLanguage>()!;
        var photo = Inactive(root, "Photo", new Vector2(220, 220), new Vector2(150, 80));
        Photo = photo.AddComponent<RawImageLanguage>()!;
        var greeting = Inactive(root, "Greeting", new Vector2(600, 100), new Vector2(0, -160));
        Greeting = greeting.AddComponent<TMPUGUILanguage>()!;
        Greeting.Font = DemoKit.Font;
        Greeting.FontSize = 64;
        Greeting.Alignment = TextAnchor.MiddleCenter;
        Greeting.Content = "(no text)";
        Greeting.confKey = "txt_greeting";
        foreach (var lan in LanguageSource.languages)
        {
            var size = PictureSize(lan);
            var texture = DemoKit.Checker(4, 60, FlagColor(lan), new Color32(240, 240, 240, 255));
            Picture.m_Items.Add(new ImageLanguage.LanguageImage { lan = lan, sprite = Sprite.Create(texture, new Rect(0, 0, size.x, size.y), new Vector2(0.5f, 0.5f)) });
            var cells = lan == LanguageSource.RU ? 2 : lan == LanguageSource.CN ? 6 : 4;
            Photo.m_Items.Add(new RawImageLanguage.LanguageImage { lan = lan, texture = DemoKit.Checker(cells, 96 / cells, new Color32(30, 30, 40, 255), FlagColor(lan)), size = new Vector2(220, 220) });
            Greeting.m_Items.Add(new TMPUGUILanguage.LanguageText { lan = lan, content = GreetingOf(lan) });
        }

        var caption = DemoKit.Label(root, "", new Vector2(600, 60), new Vector2(0, -420), 34, new Color(1f, 0.9f, 0.5f, 1f));
        var switcher = caption.SceneObject.AddComponent<LanguageSwitcher>()!;
        switcher.Caption = caption;
        switcher.Targets.AddRange(new Behaviour[] { Flags, Picture, Photo, Greeting });

        foreach (var so in new[] { holder, picture, photo, greeting })
        {
            so.SetActive(true);
        }

        switcher.ShowCaption();
    }

    private static SceneObject Inactive(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.SetActive(false);
        so.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return so;
    }

    private static Color32 FlagColor(string lan) => lan switch
    {
        LanguageSource.RU => new Color32(60, 110, 220, 255),
        LanguageSource.CN => new Color32(220, 50, 40, 255),
        _ => new Color32(40, 160, 90, 255),
    };

    /// <summary>
    /// Moves the language on and enables the localized components again, since nothing tells them of the change.
    /// The stored language is put back as it was when the demo goes away.
    /// </summary>
    public sealed class LanguageSwitcher : Behaviour
    {
        private bool hadStored;
        private string stored = "";
        private float elapsed;

        public List<Behaviour> Targets { get; } = new();

        public RichText? Caption { get; set; }

        /// <summary>Makes the next language of the list current and refreshes the targets.</summary>
        public void Next()
        {
            var current = LanguageSource.GetCurrentLanguage();
            var index = Array.IndexOf(LanguageSource.languages, current);
            LanguageSource.SetCurrentLanguage(LanguageSource.languages[(index + 1) % LanguageSource.languages.Length]);
            foreach (var target in Targets)
            {
                if (IsAlive(target))
                {
                    target.Enabled = false;
                    target.Enabled = true;
                }
            }

            ShowCaption();
        }

        /// <summary>Writes the current language under the components.</summary>
        public void ShowCaption()
        {
            if (Caption is not null)
            {
                Caption.Content = "Current language: " + LanguageSource.GetCurrentLanguage();
            }
        }

        protected override void Awake()
        {
            hadStored = Preferences.HasKey(DataStorage.LANGUAGE);
            stored = hadStored ? Preferences.GetString(DataStorage.LANGUAGE) : "";
        }

        protected override void Update()
        {
            elapsed += Clock.DeltaTime;
            if (elapsed >= SwitchPeriod)
            {
                elapsed -= SwitchPeriod;
                Next();
            }
        }

        // Leaving the demo destroys it; quitting the app from it only runs the quit hooks.
        protected override void OnDestroy() => Restore();

        protected override void OnApplicationQuit() => Restore();

        private void Restore()
        {
            // The stored form is put back as it was read, so the app's choice survives a visit to the gallery.
            if (hadStored)
            {
                Preferences.SetString(DataStorage.LANGUAGE, stored);
            }
            else
            {
                Preferences.DeleteKey(DataStorage.LANGUAGE);
            }

            // Reading it again puts the cached code in step with what is stored now.
            LanguageSource.GetCurrentLanguage();
        }
    }
}
