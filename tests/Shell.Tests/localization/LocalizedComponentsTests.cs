/*
 * Checks the components that switch objects, images, raw images and labels by the current
 * language, and the demo that shows them together. Most tests build an inactive object, fill the
 * component's entries and then activate the object, because enabling is what applies the entry of
 * the current language. Changing the language does not reach components that are already enabled;
 * they follow when they are enabled again or when SetLanguageValue is called. Adding to m_Items
 * directly fills an entry without applying it, and several tests rely on that.
 */
using Engine;
using Engine.Demos;
using Engine.UI;
using Language;
using Shell.Demos;
using MyGame.GameData;

namespace Shell.Tests.Localization;

public sealed class LocalizedComponentsTests : IDisposable
{
    private const string FontJson = "{ \"sources\": [\"DejaVu Sans:bold\"], \"characters\": [\"ascii\"] }";

    private readonly LanguageFixture world = new();
    private readonly Transform canvas;

    /// <summary>
    /// The first two fonts are the ones LanguageSource uses for Russian and for English. The third
    /// belongs to no language and plays the font a label was authored with. The files are in place
    /// before any test body asks for a font.
    /// </summary>
    public LocalizedComponentsTests()
    {
        world.Files.Add("Fonts/calibrib SDF.font.json", FontJson);
        world.Files.Add("Fonts/squre_bold_static.font.json", FontJson);
        world.Files.Add("Fonts/authored.font.json", FontJson);
        canvas = DemoKit.Canvas().Transform;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Loaded anew on each access. The reference checks depend on a repeated load giving the same
    /// cached object that LanguageSource holds, so a test using these must not unload resources in
    /// between.
    /// </summary>
    private static FontAsset Russian => Resources.Load<FontAsset>("Fonts/calibrib SDF")!;

    private static FontAsset English => Resources.Load<FontAsset>("Fonts/squre_bold_static")!;

    private static FontAsset Authored => Resources.Load<FontAsset>("Fonts/authored")!;

    /// <summary>An inactive UI object under the canvas, so components can be filled before their first enable.</summary>
    private SceneObject Inactive(string name, Vector2 size)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        // Switched off before any component is added; otherwise a component would be enabled on
        // creation, while its entries are still empty.
        so.SetActive(false);
        so.Transform.SetParent(canvas, worldPositionStays: false);
        ((RectTransform)so.Transform).SizeDelta = size;
        return so;
    }

    /// <summary>
    /// Goes through a PNG file so that the sprite is a loaded resource. The pixel size given here
    /// is what the sprite later reports as its native size, for example 120 by 40.
    /// </summary>
    private Sprite SpriteFile(string path, int width, int height)
    {
        var tex = new Texture2D(width, height);
        world.Files.Add(path + ".png", tex.EncodeToPNG());
        return Resources.Load<Sprite>(path)!;
    }

    /// <summary>
    /// zh-CN has no entry, so both objects are hidden; there is no fallback to English here.
    /// </summary>
    [Theory]
    [InlineData("ru_RU", false, true)]
    [InlineData("en", true, false)]
    [InlineData("zh-CN", false, false)]
    public void ObjectsOfTheCurrentLanguageAreShownAndTheOthersHiddenWhenEnabled(string current, bool a, bool b)
    {
        LanguageSource.SetCurrentLanguage(current);
        var holder = Inactive("holder", Vector2.Zero);
        var objA = new SceneObject("A");
        var objB = new SceneObject("B");
        objA.Transform.SetParent(holder.Transform);
        objB.Transform.SetParent(holder.Transform);
        // Both objects start in the opposite of the expected state, so the test fails if the
        // component leaves either one untouched.
        objA.SetActive(!a);
        objB.SetActive(!b);
        var component = holder.AddComponent<SceneObjectLanguage>()!;
        component.m_Items.Add(new SceneObjectLanguage.LanguageObject { lan = "en", sceneObject = objA });
        component.m_Items.Add(new SceneObjectLanguage.LanguageObject { lan = "ru_RU", sceneObject = objB });
        // An entry without an object has to be passed over without an exception.
        component.m_Items.Add(new SceneObjectLanguage.LanguageObject { lan = "ru_RU", sceneObject = null });

        holder.SetActive(true);

        Assert.Equal(a, objA.ActiveSelf);
        Assert.Equal(b, objB.ActiveSelf);
    }

    [Fact]
    public void AnObjectListedUnderTwoCodesEndsInTheStateOfItsLastEntry()
    {
        LanguageSource.SetCurrentLanguage("en");
        var shared = new SceneObject("Shared");
        var component = new SceneObject("holder").AddComponent<SceneObjectLanguage>()!;

        // The holder is active, so setting the entry applies it at once.
        component.SetLanguageValue("en", shared);
        Assert.True(shared.ActiveSelf);
        // Adding to the list applies nothing; switching Enabled off and on makes the component run
        // through its entries again.
        component.m_Items.Add(new SceneObjectLanguage.LanguageObject { lan = "ru_RU", sceneObject = shared });
        component.Enabled = false;
        component.Enabled = true;

        // The entries are applied in list order: en shows the object, then ru_RU hides it, and the
        // last one wins.
        Assert.False(shared.ActiveSelf);
    }

    [Fact]
    public void ANewLanguageReachesEnabledComponentsOnlyWhenTheyAreEnabledAgainOrAnEntryIsSet()
    {
        LanguageSource.SetCurrentLanguage("en");
        var label = Inactive("label", new Vector2(300, 60)).AddComponent<TMPUGUILanguage>()!;
        // A label without a key leaves its text alone, so the key is needed before any entry can
        // show.
        label.confKey = "txt_title";
        label.SetLanguageValue("en", "Hello");
        label.SetLanguageValue("ru_RU", "Привет");
        var flag = new SceneObject("flag");
        var objects = new SceneObject("objects").AddComponent<SceneObjectLanguage>()!;
        objects.SetLanguageValue("en", flag);
        label.SceneObject.SetActive(true);
        Assert.Equal("Hello", label.Content);

        // Nothing informs the components, so the label and the flag stay as they were under
        // English.
        LanguageSource.SetCurrentLanguage("ru_RU");
        Assert.Equal("Hello", label.Content);
        Assert.True(flag.ActiveSelf);

        // The entry being set is Chinese, yet the call applies the current language again, so the
        // label turns to the Russian text.
        label.SetLanguageValue("zh-CN", "Ni hao");
        Assert.Equal("Привет", label.Content);
        objects.Enabled = false;
        objects.Enabled = true;
        Assert.False(flag.ActiveSelf);
    }

    /// <summary>
    /// The Russian sprite measures 120 by 40. The simple image takes that size, while the sliced
    /// and filled ones keep the 300 by 200 of their rectangle; all of them get the sprite.
    /// </summary>
    [Theory]
    [InlineData(Image.Type.Simple, 120f, 40f)]
    [InlineData(Image.Type.Sliced, 300f, 200f)]
    [InlineData(Image.Type.Filled, 300f, 200f)]
    public void OnlyASimpleImageTakesTheNativeSizeOfItsLanguageSprite(Image.Type type, float width, float height)
    {
        LanguageSource.SetCurrentLanguage("ru_RU");
        var english = SpriteFile("Flags/en", 64, 64);
        var russian = SpriteFile("Flags/ru", 120, 40);
        var image = Inactive("image", new Vector2(300, 200)).AddComponent<ImageLanguage>()!;
        image.ImageType = type;
        image.m_Items.Add(new ImageLanguage.LanguageImage { lan = "en", sprite = english });
        image.m_Items.Add(new ImageLanguage.LanguageImage { lan = "ru_RU", sprite = russian });

        image.SceneObject.SetActive(true);

        Assert.Same(russian, image.Sprite);
        Assert.Equal(new Vector2(width, height), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void WithoutAnEntryForTheCurrentLanguageImagesKeepWhatTheyShow()
    {
        LanguageSource.SetCurrentLanguage("zh-CN");
        var own = SpriteFile("Flags/own", 10, 10);
        var image = Inactive("image", new Vector2(300, 200)).AddComponent<ImageLanguage>()!;
        image.Sprite = own;
        // The only entry is English and the language is Chinese, so a fallback to English would
        // show up as a changed sprite and a size of 64 by 64.
        image.m_Items.Add(new ImageLanguage.LanguageImage { lan = "en", sprite = SpriteFile("Flags/en", 64, 64) });
        var raw = Inactive("raw", new Vector2(300, 200)).AddComponent<RawImageLanguage>()!;
        var ownTexture = new Texture2D(4, 4);
        raw.Texture = ownTexture;
        // The object is still inactive, and the entry is for another language, so the texture set
        // above has to survive both this call and the activation.
        raw.SetLanguageValue("en", new Texture2D(8, 8), new Vector2(8, 8));

        image.SceneObject.SetActive(true);
        raw.SceneObject.SetActive(true);

        Assert.Same(own, image.Sprite);
        Assert.Equal(new Vector2(300, 200), image.RectTransform.SizeDelta);
        Assert.Same(ownTexture, raw.Texture);
    }

    [Fact]
    public void ARawImageTakesItsLanguageTextureButNotTheEntrySize()
    {
        LanguageSource.SetCurrentLanguage("en");
        var first = new Texture2D(16, 16);
        var second = new Texture2D(32, 32);
        var raw = Inactive("raw", new Vector2(300, 200)).AddComponent<RawImageLanguage>()!;
        raw.SceneObject.SetActive(true);

        raw.SetLanguageValue("ru_RU", new Texture2D(2, 2), new Vector2(2, 2));
        // Setting an entry for a language that is not current stores it without showing it.
        Assert.NotSame(raw.GetLanguageValue("ru_RU"), raw.Texture);
        raw.SetLanguageValue("en", first, new Vector2(16, 16));
        Assert.Same(first, raw.Texture);
        raw.SetLanguageValue("en", second, new Vector2(64, 64));

        Assert.Same(second, raw.Texture);
        // The second call for en replaced the entry in place: ru_RU stays at index 0 and en at
        // index 1, now with the new texture and size.
        Assert.Equal(2, raw.m_Items.Count);
        Assert.Equal(new Vector2(64, 64), raw.m_Items[1].size);
        // The size is kept in the entry only; the rectangle does not follow it.
        Assert.Equal(new Vector2(300, 200), raw.RectTransform.SizeDelta);
    }

    [Fact]
    public void ValuesAreReadAndReplacedByTheFirstEntryOfACodeAndAMissingCodeGivesNothing()
    {
        var label = new SceneObject("label", typeof(RectTransform)).AddComponent<TMPUGUILanguage>()!;
        label.m_Items.Add(new TMPUGUILanguage.LanguageText { lan = "en", content = "first" });
        label.m_Items.Add(new TMPUGUILanguage.LanguageText { lan = "en", content = "second" });
        // Two entries share the code, and only the first is replaced and read; the second keeps
        // its content.
        label.SetLanguageValue("en", "replaced");
        var image = new SceneObject("image", typeof(RectTransform)).AddComponent<ImageLanguage>()!;
        var raw = new SceneObject("raw", typeof(RectTransform)).AddComponent<RawImageLanguage>()!;
        var objects = new SceneObject("objects").AddComponent<SceneObjectLanguage>()!;

        Assert.Equal("replaced", label.GetLanguageValue("en"));
        Assert.Equal("second", label.m_Items[1].content);
        // A label answers a missing code with an empty string, while the other components answer
        // with null.
        Assert.Equal("", label.GetLanguageValue("ru_RU"));
        Assert.Null(image.GetLanguageValue("ru_RU"));
        Assert.Null(raw.GetLanguageValue("ru_RU"));
        Assert.Null(objects.GetLanguageValue("ru_RU"));
        // Codes are compared with regard to case here as well.
        Assert.Null(objects.GetLanguageValue("EN"));
    }

    public static TheoryData<string, bool, string?> FontCases => new()
    {
        // current language, a "zh-CN" font registered, expected font: "ru", "en", "own", "zh" or null
        { "ru_RU", false, "ru" },
        { "zh-CN", false, "en" },
        { "zh-CN", true, "zh" },
        { "en", false, "own" },
        { "en", true, "own" },
    };

    [Theory]
    [MemberData(nameof(FontCases))]
    public void ALabelWithoutAKeyKeepsItsTextAndFollowsTheLanguageFont(string current, bool chineseFont, string? expected)
    {
        // Created in every case so that the table of expected fonts can be filled; it is
        // registered for zh-CN only when the case asks for it.
        var chinese = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans"] }, "chinese")!;
        if (chineseFont)
        {
            LanguageSource.ResetFontAssets("zh-CN", chinese);
        }

        LanguageSource.SetCurrentLanguage(current);
        var label = Inactive("label", new Vector2(300, 60)).AddComponent<TMPUGUILanguage>()!;
        label.Font = Authored;
        label.Content = "as authored";
        // There is an entry for the current language but no key on the label, so the text must
        // stay "as authored" while the font still follows the language.
        label.m_Items.Add(new TMPUGUILanguage.LanguageText { lan = current, content = "localized" });

        label.SceneObject.SetActive(true);

        var fonts = new Dictionary<string, FontAsset> { ["ru"] = Russian, ["en"] = English, ["own"] = Authored, ["zh"] = chinese };
        // Under zh-CN the English font stands in until a Chinese one is registered. Under en the
        // label keeps its own font and not the registered English one.
        Assert.Same(fonts[expected!], label.Font);
        Assert.Equal("as authored", label.Content);
    }

    [Fact]
    public void ALabelKeepsItsOwnFontForEnglishAcrossLanguageChanges()
    {
        LanguageSource.SetCurrentLanguage("ru_RU");
        var label = Inactive("label", new Vector2(300, 60)).AddComponent<TMPUGUILanguage>()!;
        label.Font = Authored;
        label.SceneObject.SetActive(true);
        // Enabling has put the Russian font in place of the authored one, so the label must have
        // remembered its own font before that for the last assertion to hold.
        Assert.Same(Russian, label.Font);

        LanguageSource.SetCurrentLanguage("en");
        // Setting an entry makes the label apply the language again; the change of language alone
        // would leave the Russian font on it.
        label.SetLanguageValue("en", "Hello");

        Assert.Same(Authored, label.Font);
    }

    [Fact]
    public void ALabelAuthoredWithAnInternationalFontHasNoFontUnderEnglish()
    {
        LanguageSource.SetCurrentLanguage("en");
        var label = Inactive("label", new Vector2(300, 60)).AddComponent<TMPUGUILanguage>()!;
        // This font is registered for Russian and so counts as international. It is not kept as
        // the label's own font, which leaves nothing to show under English.
        label.Font = Russian;

        label.SceneObject.SetActive(true);

        Assert.Null(label.Font);
    }

    /// <summary>
    /// zh-CN has no entry, so the label keeps its authored text and does not borrow the English
    /// one.
    /// </summary>
    [Theory]
    [InlineData("ru_RU", "Привет")]
    [InlineData("zh-CN", "as authored")]
    public void ALabelWithAKeyShowsTheTextOfTheCurrentLanguageOrKeepsItsOwn(string current, string expected)
    {
        LanguageSource.SetCurrentLanguage(current);
        var label = Inactive("label", new Vector2(300, 60)).AddComponent<TMPUGUILanguage>()!;
        label.Font = Authored;
        label.Content = "as authored";
        label.confKey = "txt_hello";
        label.m_Items.Add(new TMPUGUILanguage.LanguageText { lan = "en", content = "Hello" });
        label.m_Items.Add(new TMPUGUILanguage.LanguageText { lan = "ru_RU", content = "Привет" });

        label.SceneObject.SetActive(true);

        Assert.Equal(expected, label.Content);
    }

    [Fact]
    public void WhileASceneIsEditedTheComponentsApplyEntriesButTheLabelKeepsItsFont()
    {
        // With IsPlaying false the Russian text and the flag's state are still applied, but the
        // font is not swapped for the language font.
        AppFacts.IsPlaying = false;
        LanguageSource.SetCurrentLanguage("ru_RU");
        var label = Inactive("label", new Vector2(300, 60)).AddComponent<TMPUGUILanguage>()!;
        label.Font = Authored;
        label.confKey = "txt_hello";
        label.m_Items.Add(new TMPUGUILanguage.LanguageText { lan = "ru_RU", content = "Привет" });
        var holder = Inactive("holder", Vector2.Zero);
        var flag = new SceneObject("flag");
        holder.AddComponent<SceneObjectLanguage>()!.m_Items.Add(new SceneObjectLanguage.LanguageObject { lan = "en", sceneObject = flag });

        label.SceneObject.SetActive(true);
        holder.SetActive(true);

        Assert.Equal("Привет", label.Content);
        Assert.Same(Authored, label.Font);
        Assert.False(flag.ActiveSelf);
    }

    [Fact]
    public void TheDemoFollowsItsLanguageSwitchesAndPutsTheStoredLanguageBack()
    {
        LanguageSource.SetCurrentLanguage("en");
        DataStorage.Flush();
        // Taken after the flush, so it is the stored form of "en" that the demo has to leave
        // behind.
        var storedBefore = Preferences.GetString("language");
        var demo = new LocalizedComponentsDemo();
        demo.Build();
        var loop = EngineLoop.Current!;
        loop.Step(0.1f);
        AssertShows(demo, "en");

        // Twenty steps of 0.1 make two seconds, enough for the demo to move on by one language.
        loop.Run(20, 0.1f);
        AssertShows(demo, "ru_RU");
        loop.Run(20, 0.1f);
        AssertShows(demo, "zh-CN");
        // No Chinese font is registered, so the greeting falls back to the English one.
        Assert.Same(English, demo.Greeting.Font);

        // Iterates over a copy, because destroying a root object changes the scene's own list.
        // Destroying the demo's objects is what makes it put the language back.
        foreach (var root in SceneManager.ActiveScene.RootObjects.ToList())
        {
            EngineObject.DestroyImmediate(root);
        }

        Assert.Equal(storedBefore, Preferences.GetString("language"));
        Assert.True(LanguageSource.IsCurrentLanguage("en"));
    }

    [Fact]
    public void QuittingFromTheDemoLeavesNoStoredLanguageWhenThereWasNone()
    {
        var demo = new LocalizedComponentsDemo();
        demo.Build();
        var loop = EngineLoop.Current!;
        // Two and a half seconds take the demo past its first switch, so a language is stored by
        // now and its removal can be seen.
        loop.Run(25, 0.1f);
        Assert.True(Preferences.HasKey("language"));

        // Ends the loop without destroying the objects first, so the clean-up must also happen on
        // quitting. With nothing stored, the language is then en again.
        loop.Shutdown();

        Assert.False(Preferences.HasKey("language"));
        Assert.True(LanguageSource.IsCurrentLanguage("en"));
    }

    /// <summary>
    /// Expects exactly the flag of the given language to be active, and compares picture, photo and
    /// greeting with the demo's own values for that language. The picture's rectangle must match as
    /// well, since its size follows the sprite.
    /// </summary>
    private static void AssertShows(LocalizedComponentsDemo demo, string lan)
    {
        Assert.True(LanguageSource.IsCurrentLanguage(lan));
        foreach (var (code, flag) in demo.FlagObjects)
        {
            Assert.Equal(code == lan, flag.ActiveSelf);
        }

        Assert.Same(demo.Picture.GetLanguageValue(lan), demo.Picture.Sprite);
        Assert.Equal(LocalizedComponentsDemo.PictureSize(lan), demo.Picture.RectTransform.SizeDelta);
        Assert.Same(demo.Photo.GetLanguageValue(lan), demo.Photo.Texture);
        Assert.Equal(LocalizedComponentsDemo.GreetingOf(lan), demo.Greeting.Content);
    }
}
