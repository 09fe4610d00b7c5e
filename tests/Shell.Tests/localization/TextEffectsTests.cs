/*
 * Checks TMPEffect, which gives a label a material for its outline and underlay, TMPMatManager,
 * which caches those materials by their settings, and TMPGray, which turns the labels and effects
 * below it gray and back. Setting a field of an effect changes nothing on screen until SetMaterial
 * runs; activation does this for a new label. SetMaterial asks the manager for a material with
 * matching settings, so equal labels share one and a changed label moves to another. The tests
 * therefore compare materials mostly by reference.
 */
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;
using MyGame.TMP;
using Shell.Demos;
using Shell.Tests.Device;

namespace Shell.Tests.Localization;

public sealed class TextEffectsTests : IDisposable
{
    /// <summary>
    /// Comes before the canvas on purpose: field initializers run in order, and creating a loop
    /// starts a new world, so the canvas has to be built after it.
    /// </summary>
    private readonly EngineLoop loop = new();
    private readonly LogLines log = new();
    private readonly Transform canvas = DemoKit.Canvas().Transform;

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The object stays inactive until the font, the text and the settings are in place, so its
    /// first material is already made from them. Without a parent the label goes under the canvas,
    /// and its name doubles as its text.
    /// </summary>
    private TMPEffect Label(string name, FontAsset? font, Transform? parent = null, Action<TMPEffect>? settings = null)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.SetActive(false);
        so.Transform.SetParent(parent ?? canvas, worldPositionStays: false);
        var label = so.AddComponent<RichText>()!;
        label.Font = font;
        label.Content = name;
        var effect = so.AddComponent<TMPEffect>()!;
        settings?.Invoke(effect);
        so.SetActive(true);
        return effect;
    }

    private static void Outline(TMPEffect e)
    {
        e.color = new Color(1f, 0f, 0f, 1f);
        e.size = 0.2f;
    }

    [Fact]
    public void LabelsWithEqualSettingsShareOneMaterialAndAChangeMovesOnlyTheChangedLabel()
    {
        var a = Label("a", DemoKit.Font, settings: Outline);
        var b = Label("b", DemoKit.Font, settings: Outline);
        loop.Step(0.02f);
        var shared = a.text!.FontSharedMaterial;

        Assert.Same(shared, b.text!.FontSharedMaterial);
        Assert.NotSame(FontMaterials.DefaultFor(DemoKit.Font), shared);
        Assert.Equal(0.2f, shared!.GetFloat(RichText.OutlineWidthProperty));

        b.size = 0.4f;
        // The new size reaches the label only through this call, which moves it to another
        // material and does not write into the shared one.
        b.SetMaterial();

        Assert.NotSame(shared, b.text.FontSharedMaterial);
        Assert.Same(shared, a.text.FontSharedMaterial);
        Assert.Equal(0.2f, shared.GetFloat(RichText.OutlineWidthProperty));
        Assert.Equal(0.4f, b.text.FontSharedMaterial!.GetFloat(RichText.OutlineWidthProperty));
        // A new label with the same red outline of 0.4 finds the material that was made for b.
        Assert.Same(b.text.FontSharedMaterial, Label("c", DemoKit.Font, settings: e => { Outline(e); e.size = 0.4f; }).text!.FontSharedMaterial);
    }

    /// <summary>
    /// The plain shader is used only with a zero outline and no underlay; either effect alone
    /// brings in the outline shader.
    /// </summary>
    [Theory]
    [InlineData(0f, false, RichText.PlainShaderName)]
    [InlineData(0.1f, false, RichText.OutlineShaderName)]
    [InlineData(0f, true, RichText.OutlineShaderName)]
    [InlineData(0.3f, true, RichText.OutlineShaderName)]
    public void TheShaderFollowsTheEffectAndTheOutlineKeywordIsAlwaysOn(float size, bool underlay, string shader)
    {
        var underlayColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var effect = Label("label", DemoKit.Font, settings: e =>
        {
            e.size = size;
            e.color = Color.White;
            e._underlayEnable = underlay;
            e._underlayColor = underlayColor;
            e._underlayOffsetX = 0.5f;
            e._underlayOffsetY = -0.25f;
            e._underlayDilate = 0.125f;
            e._underlaySoftness = 0.75f;
        });
        var m = effect.text!.FontSharedMaterial!;

        Assert.Equal(shader, m.Shader.Name);
        // Holds for the plain shader too, so this keyword does not tell whether an outline is
        // visible.
        Assert.True(m.IsKeywordEnabled(RichText.OutlineKeyword));
        Assert.Equal(underlay, m.IsKeywordEnabled(RichText.UnderlayKeyword));
        Assert.Equal(size, m.GetFloat(RichText.OutlineWidthProperty));
        Assert.Equal(Color.White, m.GetColor(RichText.OutlineColorProperty));
        // The underlay values are checked only when the underlay is on; with it off, just the
        // missing keyword counts.
        if (underlay)
        {
            Assert.Equal(underlayColor, m.GetColor(RichText.UnderlayColorProperty));
            Assert.Equal(new[] { 0.5f, -0.25f, 0.125f, 0.75f }, new[]
            {
                m.GetFloat(RichText.UnderlayOffsetXProperty), m.GetFloat(RichText.UnderlayOffsetYProperty),
                m.GetFloat(RichText.UnderlayDilateProperty), m.GetFloat(RichText.UnderlaySoftnessProperty),
            });
        }
    }

    [Fact]
    public void SwitchingTheUnderlayOffGivesAnotherMaterialAndLeavesTheUnderlaidOneAlone()
    {
        var on = Label("on", DemoKit.Font, settings: e => e._underlayEnable = true);
        var off = Label("off", DemoKit.Font, settings: e => e._underlayEnable = true);
        // The starting point matters: both labels share one material, so editing it in place for
        // the second label would also strip the underlay from the first.
        Assert.Same(on.text!.FontSharedMaterial, off.text!.FontSharedMaterial);

        off._underlayEnable = false;
        off.SetMaterial();

        Assert.NotSame(on.text.FontSharedMaterial, off.text.FontSharedMaterial);
        Assert.True(on.text.FontSharedMaterial!.IsKeywordEnabled(RichText.UnderlayKeyword));
        Assert.False(off.text.FontSharedMaterial!.IsKeywordEnabled(RichText.UnderlayKeyword));
    }

    [Fact]
    public void FontsOfOneNameShareMaterialsCopiedFromTheFirstFontSeen()
    {
        // Two separate font objects with the same name and the same settings.
        var first = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans"], Characters = ["ascii"] }, "twin")!;
        var second = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans"], Characters = ["ascii"] }, "twin")!;
        var a = Label("a", first, settings: Outline);
        var b = Label("b", second, settings: Outline);

        Assert.Same(a.text!.FontSharedMaterial, b.text!.FontSharedMaterial);
        // The cache tells fonts apart by name, so the second label gets the material made for the
        // first font, including that font's atlas texture.
        Assert.Same(first.Atlas, b.text.FontSharedMaterial!.MainTexture);
    }

    [Fact]
    public void SettingsWithinTheToleranceStillGetTheirOwnMaterialUnlessIdentical()
    {
        var manager = TMPMatManager.Instance;
        var exact = new TMPMatData { fontName = "f", size = 0.5f };
        // Differs from 0.5 by about 0.0000001, which a float can still tell apart at this size.
        var near = new TMPMatData { fontName = "f", size = 0.5000001f };
        var same = new TMPMatData { fontName = "f", size = 0.5f };
        var comparer = new TMPMatEqualityComparer();

        // The comparer accepts the pair, yet the manager hands out two materials below. Sharing
        // can thus be relied on only for identical settings, not for settings that are merely
        // close.
        Assert.True(comparer.Equals(exact, near));
        Assert.Same(manager.GetOutlineMat(exact, DemoKit.Font), manager.GetOutlineMat(same, DemoKit.Font));
        Assert.NotSame(manager.GetOutlineMat(exact, DemoKit.Font), manager.GetOutlineMat(near, DemoKit.Font));
        // Three sets of settings were asked for, but the two identical ones share an entry.
        Assert.Equal(2, manager.outlineMat.Count);
    }

    public static TheoryData<string, bool> KeyCases => new()
    {
        { "identical", true },
        { "outline colour within tolerance", true },
        { "outline colour apart", false },
        { "size apart", false },
        { "font name", false },
        { "underlay switch", false },
        { "underlay colour apart", false },
        { "offset x apart", false },
        { "offset y apart", false },
        { "dilate apart", false },
        { "softness apart", false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeysAreEqualOnlyWithinTheTolerances(string change, bool equal)
    {
        // Builds a new key on each call, so changing one copy cannot leak into the key it is
        // compared with.
        static TMPMatData Key() => new()
        {
            outlineColor = new Color(0.1f, 0.2f, 0.3f, 1f), size = 0.2f, fontName = "font", underlayEnable = true,
            underlayColor = new Color(0f, 0f, 0f, 0.5f), underlayOffsetX = 0.1f, underlayOffsetY = 0.2f, underlayDilate = 0.3f, underlaySoftness = 0.4f,
        };
        var other = Key();
        switch (change)
        {
            // The colour cases bracket the tolerance: a shift of 0.000005 in a channel still
            // counts as equal, while 0.00002 does not. For the plain numbers a shift of 0.000002
            // is already too much.
            case "outline colour within tolerance": other.outlineColor.r += 0.000005f; break;
            case "outline colour apart": other.outlineColor.g += 0.00002f; break;
            case "size apart": other.size += 0.000002f; break;
            // Differs only in case, which is enough to make another key.
            case "font name": other.fontName = "Font"; break;
            case "underlay switch": other.underlayEnable = false; break;
            case "underlay colour apart": other.underlayColor.a += 0.00002f; break;
            case "offset x apart": other.underlayOffsetX += 0.000002f; break;
            case "offset y apart": other.underlayOffsetY -= 0.000002f; break;
            case "dilate apart": other.underlayDilate += 0.000002f; break;
            case "softness apart": other.underlaySoftness += 0.000002f; break;
        }

        var comparer = new TMPMatEqualityComparer();
        Assert.Equal(equal, comparer.Equals(Key(), other));
        // Hash codes are checked only for these two changes: identical keys must agree, and the
        // underlay switch must alter the code. For the other changes the test leaves the hash
        // open.
        if (change is "identical" or "underlay switch")
        {
            Assert.Equal(change == "identical", comparer.GetHashCode(Key()) == comparer.GetHashCode(other));
        }
    }

    [Fact]
    public void ADestroyedCachedMaterialIsReplacedAndANewWorldStartsAnEmptyCache()
    {
        var data = new TMPMatData { fontName = DemoKit.Font.Name };
        var first = TMPMatManager.Instance.GetOutlineMat(data, DemoKit.Font)!;
        // The cache still holds an entry for these settings, but its material is gone, so the next
        // request has to notice that and build a new one.
        EngineObject.DestroyImmediate(first);

        var second = TMPMatManager.Instance.GetOutlineMat(data, DemoKit.Font);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The new material took over the old entry and did not add a second one.
        Assert.Single(TMPMatManager.Instance.outlineMat);

        // Kept in a variable because Instance gives another manager once a new loop exists.
        var manager = TMPMatManager.Instance;
        _ = new EngineLoop();
        Assert.NotSame(manager, TMPMatManager.Instance);
        Assert.Empty(TMPMatManager.Instance.outlineMat);
    }

    [Fact]
    public void ALabelWithoutAFontGetsNoEffectAndAnError()
    {
        var effect = Label("no font", null, settings: Outline);

        // The effect finds its label but stops at the missing font: the label gets no material,
        // the cache stays empty and an error is logged.
        Assert.Null(effect.text!.FontSharedMaterial);
        Assert.Empty(TMPMatManager.Instance.outlineMat);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no font asset"));
    }

    [Fact]
    public void WithItsLabelReferenceClearedACallOnlyFindsTheLabelAgain()
    {
        var effect = Label("label", DemoKit.Font, settings: Outline);
        var before = effect.text!.FontSharedMaterial;
        effect.text = null;
        effect.size = 0.6f;

        // With the reference cleared, this call only looks the label up again, so the size of 0.6
        // is not applied yet.
        effect.SetMaterial();
        Assert.NotNull(effect.text);
        Assert.Same(before, effect.text!.FontSharedMaterial);

        // Now the reference is there, and the same call applies the new size.
        effect.SetMaterial();
        Assert.Equal(0.6f, effect.text.FontSharedMaterial!.GetFloat(RichText.OutlineWidthProperty));
    }

    /// <summary>
    /// The gray value is 0.299 r + 0.587 g + 0.184 b, so red gives 0.299 and white gives 1.07.
    /// Alpha plays no part in the sum and becomes 1 while gray, whatever it was before.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.5f, 0.299f)]
    [InlineData(1f, 1f, 1f, 1f, 1.07f)]
    [InlineData(0f, 1f, 0f, 0f, 0.587f)]
    [InlineData(0f, 0f, 1f, 1f, 0.184f)]
    public void GrayingGivesTheWeightedGrayOpaqueAndRestoringGivesTheColourBack(float r, float g, float b, float a, float y)
    {
        var original = new Color(r, g, b, a);
        var root = new SceneObject("root", typeof(RectTransform));
        root.Transform.SetParent(canvas, worldPositionStays: false);
        var effect = Label("label", DemoKit.Font, root.Transform, e => e.color = original);
        effect.text!.Color = original;
        var gray = root.AddComponent<TMPGray>()!;

        gray.gray = true;
        Assert.Equal(new Color(y, y, y, 1f), effect.text.Color);
        Assert.Equal(new Color(y, y, y, 1f), effect.color);
        // The gray must reach the material as well, so the effect has to be applied again after
        // its colour changes, and once more when the colour is restored.
        Assert.Equal(new Color(y, y, y, 1f), effect.text.FontSharedMaterial!.GetColor(RichText.OutlineColorProperty));

        gray.gray = false;
        Assert.Equal(original, effect.text.Color);
        Assert.Equal(original, effect.color);
        Assert.Equal(original, effect.text.FontSharedMaterial!.GetColor(RichText.OutlineColorProperty));
    }

    [Fact]
    public void GrayActsOnlyOnAChangeAndRestoresWhatItFirstRemembered()
    {
        var root = new SceneObject("root", typeof(RectTransform));
        root.Transform.SetParent(canvas, worldPositionStays: false);
        var shown = Label("shown", DemoKit.Font, root.Transform).text!;
        var hidden = Label("hidden", DemoKit.Font, root.Transform).text!;
        // Inactive when the group turns gray, so it is left out and stays white.
        hidden.SceneObject.SetActive(false);
        shown.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var gray = root.AddComponent<TMPGray>()!;

        // The group is not gray yet, so neither call may change a colour, and nothing is there to
        // restore.
        gray.SetGray(false);
        gray.gray = false;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), shown.Color);

        // The label goes from (0.2, 0.4, 0.6) to a gray of about 0.405, and its former colour is
        // remembered.
        gray.gray = true;
        var grayed = shown.Color;
        shown.Color = Color.Red;
        // The same value again is no change, so the red set in between is neither grayed nor
        // remembered.
        gray.gray = true;
        Assert.Equal(Color.Red, shown.Color);
        Assert.Equal(Color.White, hidden.Color);

        gray.gray = false;
        // Brings back the colour remembered at the first graying; the red is lost.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), shown.Color);
        gray.SetGray(true);
        Assert.Equal(grayed, shown.Color);
    }

    [Fact]
    public void AGrayGroupSavedGrayGraysItsLabelWhenCreated()
    {
        var so = new SceneObject("label", typeof(RectTransform));
        so.SetActive(false);
        so.Transform.SetParent(canvas, worldPositionStays: false);
        var label = so.AddComponent<RichText>()!;
        label.Color = new Color(0f, 1f, 0f, 1f);
        var gray = so.AddComponent<TMPGray>()!;
        // Writes the private field directly, as loading a saved object would, and so passes by the
        // property, which acts on a change. The object is still inactive, which leaves the graying
        // to its activation.
        typeof(TMPGray).GetField("m_Gray", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(gray, true);

        so.SetActive(true);

        // Pure green leaves just the green weight, 0.587. The restored green below shows that the
        // original colour was remembered before the graying.
        Assert.Equal(new Color(0.587f, 0.587f, 0.587f, 1f), label.Color);
        gray.gray = false;
        Assert.Equal(new Color(0f, 1f, 0f, 1f), label.Color);
    }

    [Fact]
    public void TheDemoSharesMaterialsAndBlinksItsPanelGray()
    {
        var demo = new TextEffectsDemo();
        demo.Build();
        loop.Step(0.1f);

        Assert.Same(demo.Outlined.text!.FontSharedMaterial, demo.Twin.text!.FontSharedMaterial);
        Assert.NotSame(demo.Outlined.text.FontSharedMaterial, demo.Underlaid.text!.FontSharedMaterial);
        Assert.Equal(RichText.PlainShaderName, demo.Plain.text!.FontSharedMaterial!.Shader.Name);
        Assert.True(demo.Underlaid.text.FontSharedMaterial!.IsKeywordEnabled(RichText.UnderlayKeyword));
        // Both colours are taken before the panel first turns gray, to be compared after it has
        // turned back.
        var label = demo.GrayLabel.Color;
        var outline = demo.GrayOutlined.color;

        // Fifteen steps of 0.1 take the demo to about 1.6 seconds, inside a gray phase; fifteen
        // more, to about 3.1 seconds, bring the colours back.
        loop.Run(15, 0.1f);
        Assert.True(demo.Gray.gray);
        // Equal red and green parts stand for gray here, which holds since the gray value goes to
        // all the channels.
        Assert.Equal(demo.GrayLabel.Color.r, demo.GrayLabel.Color.g);
        Assert.NotEqual(outline, demo.GrayOutlined.color);
        Assert.Equal(demo.GrayOutlined.color, demo.GrayOutlined.text!.FontSharedMaterial!.GetColor(RichText.OutlineColorProperty));
        // This label is not grayed with the panel, so its colour must not change.
        Assert.Equal(new Color(1f, 0.85f, 0.2f, 1f), demo.Outlined.text.Color);

        loop.Run(15, 0.1f);
        Assert.False(demo.Gray.gray);
        Assert.Equal(label, demo.GrayLabel.Color);
        Assert.Equal(outline, demo.GrayOutlined.color);
    }
}
