/*
 * Checks what UITweenAlpha and UITweenColor write to when an object carries several possible
 * targets, and contrasts their limited values with UITweenPosition. Tests build an object from a
 * list of component types, add or Begin a tween, set its value or run the loop, then read the
 * components back. Two rules recur: one target per object receives the value, and a material is
 * changed through the renderer's own copy so the shared one keeps its colour. The order of
 * preference differs between alpha and colour.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kit.Tests.Tween;

/// <summary>Which target the alpha and colour tweens write to, and how lights are switched.</summary>
public class UITweenTargetTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Grey with full alpha, so a test can see alpha change while the colour channels keep 0.5.
    /// </summary>
    private static Material NewMaterial() => new(ShaderRegistry.Find(ShaderRegistry.UIDefault)!) { Color = new Color(0.5f, 0.5f, 0.5f, 1f) };

    private static SceneObject NewObject(params Type[] components) => new("target", components);

    [Fact]
    public void BeginWithZeroDurationAppliesTheAlphaAtOnceAndLeavesTheTweenDisabled()
    {
        var go = NewObject(typeof(RectTransform), typeof(Image));
        var finished = 0;
        var tween = UITweenAlpha.Begin(go, 0f, 0.5f, 0f)!;
        // Attached after Begin has applied the value and disabled the tween, so nothing is left to
        // raise the event in the frames below.
        tween.onFinished = new DuzeRuv.Tweener.TweenerFinishedEvent();
        tween.onFinished.AddListener((_, _) => finished++);

        Assert.Equal(0.5f, go.GetComponent<Image>()!.Color.a);
        Assert.False(tween.Enabled);
        Assert.Equal(0.5f, tween.value);
        loop.Run(3, 0.1f);
        Assert.Equal(0.5f, go.GetComponent<Image>()!.Color.a);
        Assert.Equal(0, finished);
    }

    /// <summary>
    /// The order here is not the order of preference: a light wins over a material, as the last row
    /// of AlphaRows shows.
    /// </summary>
    public enum AlphaTarget
    {
        CanvasGroup,
        Graphic,
        Sprite,
        Material,
        Light,
    }

    // Each row: the components on the object, and which of them must receive the alpha.
    public static TheoryData<Type[], AlphaTarget> AlphaRows => new()
    {
        { [typeof(RectTransform), typeof(CanvasGroup), typeof(Image)], AlphaTarget.CanvasGroup },
        { [typeof(RectTransform), typeof(Image)], AlphaTarget.Graphic },
        { [typeof(SpriteRenderer)], AlphaTarget.Sprite },
        { [typeof(MeshRenderer)], AlphaTarget.Material },
        { [typeof(Light)], AlphaTarget.Light },
        { [typeof(Light), typeof(MeshRenderer)], AlphaTarget.Light },
    };

    [Theory]
    [MemberData(nameof(AlphaRows))]
    public void AlphaGoesToTheFirstPresentTargetOnly(Type[] components, AlphaTarget expected)
    {
        var go = NewObject(components);
        var shared = NewMaterial();
        var renderer = go.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            // Assigned before the tween exists, so any copy the tween makes comes from this
            // material.
            renderer.SharedMaterial = shared;
        }

        var light = go.GetComponent<Light>();
        if (light is not null)
        {
            // Not 1, so the test shows that alpha scales the original intensity: 0.25 * 2 = 0.5.
            light.Intensity = 2f;
        }

        var tween = go.AddComponent<UITweenAlpha>()!;
        tween.value = 0.25f;

        var group = go.GetComponent<CanvasGroup>();
        var image = go.GetComponent<Image>();
        var sprite = go.GetComponent<SpriteRenderer>();
        // An absent component counts as untouched, 1 here and 2 for the light, which lets the same
        // asserts serve all rows.
        Assert.Equal(expected == AlphaTarget.CanvasGroup ? 0.25f : 1f, group?.Alpha ?? 1f);
        Assert.Equal(expected == AlphaTarget.Graphic ? 0.25f : 1f, image?.Color.a ?? 1f);
        Assert.Equal(expected == AlphaTarget.Sprite ? 0.25f : 1f, sprite?.Color.a ?? 1f);
        Assert.Equal(expected == AlphaTarget.Light ? 0.5f : 2f, light?.Intensity ?? 2f);
        if (renderer is not null)
        {
            // The material is the renderer's own copy; the shared one is never touched.
            Assert.Equal(1f, shared.Color.a);
            // The renderer owns a copy when the material is the chosen target; with a light
            // present it still holds the shared one.
            Assert.Equal(expected == AlphaTarget.Material, renderer.SharedMaterial!.InstanceOwner == renderer);
            Assert.Equal(expected == AlphaTarget.Material ? 0.25f : 1f, renderer.SharedMaterial.Color.a);
            Assert.Equal(0.5f, renderer.SharedMaterial.Color.r);
        }
    }

    [Fact]
    public void AlphaReportsTheLastAppliedValueAndIgnoresTargetsAddedLater()
    {
        var go = NewObject(typeof(RectTransform));
        var tween = go.AddComponent<UITweenAlpha>()!;
        // The first write looks for a target and finds none, and that result sticks: the Image
        // added next is not picked up by the second write.
        tween.value = 0.3f;
        var image = go.AddComponent<Image>()!;
        tween.value = 0.6f;
        Assert.Equal(1f, image.Color.a);
        image.Color = new Color(1f, 1f, 1f, 0.9f);
        // Reads back the 0.6 last set through the tween, not the 0.9 now on the image.
        Assert.Equal(0.6f, tween.alpha);
    }

    /// <summary>
    /// The limit lies between 0.003 and 0.004 for three equal channels. Alpha is 1 in these rows
    /// and does not keep the light on.
    /// </summary>
    [Theory]
    [InlineData(0.003f, false)]
    [InlineData(0.004f, true)]
    [InlineData(1f, true)]
    public void AColourThisDarkSwitchesTheLightOff(float channel, bool on)
    {
        var go = NewObject(typeof(Light));
        var child = NewObject(typeof(Light));
        child.Transform.SetParent(go.Transform);
        var tween = go.AddComponent<UITweenColor>()!;
        // Set before the colour, because assigning the colour is what reaches the child light.
        tween.includeChilds = true;
        var c = new Color(channel, channel, channel, 1f);
        tween.color = c;
        // The colour is written to the light even when it is switched off.
        Assert.Equal((c, on), (go.GetComponent<Light>()!.Color, go.GetComponent<Light>()!.Enabled));
        Assert.Equal((c, on), (child.GetComponent<Light>()!.Color, child.GetComponent<Light>()!.Enabled));
    }

    [Fact]
    public void ColourWithChildrenRepaintsEveryDescendantOnEveryUpdate()
    {
        var canvas = Engine.Demos.DemoKit.Canvas();
        var parent = Engine.Demos.DemoKit.Add<Image>(canvas.Transform, "parent", new Vector2(100, 100), Vector2.Zero);
        var child = Engine.Demos.DemoKit.Add<Image>(parent.Transform, "child", new Vector2(50, 50), Vector2.Zero);
        var grandChild = Engine.Demos.DemoKit.Add<Image>(child.Transform, "grand child", new Vector2(20, 20), Vector2.Zero);
        // Has nothing to paint itself; it proves that the walk goes on below such an object.
        var plain = new SceneObject("plain", typeof(RectTransform));
        plain.Transform.SetParent(child.Transform);
        var underPlain = Engine.Demos.DemoKit.Add<Image>(plain.Transform, "under plain", new Vector2(20, 20), Vector2.Zero);
        var sprite = NewObject(typeof(SpriteRenderer));
        sprite.Transform.SetParent(parent.Transform);

        var red = new Color(1f, 0f, 0f, 1f);
        var tween = UITweenColor.Begin(parent.SceneObject, 1f, red, true)!;
        // Four frames are half of the one second from white to red, so green and blue fall from 1
        // to 0.5.
        loop.Run(4, 0.125f);
        var expected = new Color(1f, 0.5f, 0.5f, 1f);
        foreach (var c in new[] { parent.Color, child.Color, grandChild.Color, underPlain.Color, sprite.GetComponent<SpriteRenderer>()!.Color })
        {
            Assert.Equal(expected, c);
        }

        // A descendant changed from outside is painted over at the next update.
        grandChild.Color = Color.Blue;
        // The fifth frame brings the factor to 0.625, so green and blue are 1 - 0.625 = 0.375.
        loop.Step(0.125f);
        Assert.Equal(new Color(1f, 0.375f, 0.375f, 1f), grandChild.Color);
        Assert.Equal(grandChild.Color, tween.value);
    }

    [Fact]
    public void ColourPrefersGraphicThenSpriteThenOwnMaterialThenLight()
    {
        var shared = NewMaterial();
        // For colour the material comes before the light, the reverse of alpha, so the light stays
        // white.
        var meshAndLight = NewObject(typeof(MeshRenderer), typeof(Light));
        meshAndLight.GetComponent<MeshRenderer>()!.SharedMaterial = shared;
        meshAndLight.AddComponent<UITweenColor>()!.value = Color.Green;
        Assert.Equal(Color.Green, meshAndLight.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(Color.White, meshAndLight.GetComponent<Light>()!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), shared.Color);

        var spriteAndMesh = NewObject(typeof(SpriteRenderer), typeof(MeshRenderer));
        spriteAndMesh.GetComponent<MeshRenderer>()!.SharedMaterial = shared;
        spriteAndMesh.AddComponent<UITweenColor>()!.value = Color.Green;
        Assert.Equal(Color.Green, spriteAndMesh.GetComponent<SpriteRenderer>()!.Color);
        // The sprite took the colour, so the renderer was not even given a copy of the material.
        Assert.Same(shared, spriteAndMesh.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void AlphaAndColourDoNotOvershootWhilePositionDoes()
    {
        var go = NewObject(typeof(RectTransform), typeof(Image));
        var alpha = go.AddComponent<UITweenAlpha>()!;
        alpha.from = 0f;
        alpha.to = 1f;
        alpha.easeType = DuzeRuv.TweenerEase.EaseType.OutBack;
        // OutBack gives about 1.10 here; the alpha is held at 1.
        alpha.Sample(0.58f, false);
        Assert.Equal(1f, alpha.value);

        var moved = NewObject(typeof(RectTransform));
        var position = moved.AddComponent<UITweenPosition>()!;
        position.to = new Vector3(100, 0, 0);
        position.easeType = DuzeRuv.TweenerEase.EaseType.OutBack;
        // The same factor is not limited for a position: 100 * 1.10 is about 110, past the end at
        // 100.
        position.Sample(0.58f, false);
        Assert.InRange(position.value.x, 109f, 111f);
    }
}
