/*
 * Exercises two components that push a shader value onto an object: one holds a value that code or
 * keyframes change, the other tweens towards an end value. On a renderer the value goes into its
 * property block, on a graphic into a private copy of the material, and in shared mode or in the
 * editor into the shared material itself. Tests either set a component's properties and read the
 * result at once, or step the engine loop and check what a frame wrote. The play-mode flag is
 * static, so it is put back after each test.
 */
using System.Reflection;
using DuzeRuv;
using DuzeRuv.Demos;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;
using static DuzeRuv.TweenerEase;
using HeldType = DuzeRuv.VFXKit.VFXShaderPropertyValue.PropertyType;
using TweenType = DuzeRuv.VFXKit.VFXTweenShaderPropertyValue.PropertyType;

namespace Kit.Tests.Effects;

/// <summary>Held and tweened shader properties on renderers and graphics, per object or shared, in play and edit mode.</summary>
public class ShaderPropertyTests : IDisposable
{
    private const string Dissolve = "_Dissolve";
    /// <summary>
    /// An eighth of a second is exact in binary, so summed steps carry no rounding error: four
    /// steps are exactly 0.5 s and the halfway checks can compare for equality.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly EngineLoop loop = new();

    /// <summary>
    /// xUnit disposes the class after each test, so a test that switches to edit mode cannot leave
    /// the static flag off for the next one, even when an assertion throws.
    /// </summary>
    public void Dispose() => AppFacts.IsPlaying = true;

    private static Material NewShared() => new(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!) { Name = "Fx" };

    /// <summary>
    /// The filter is left without a mesh, because these tests look only at the material and the
    /// property block and draw nothing.
    /// </summary>
    private static MeshRenderer NewRenderer(Material shared)
    {
        var go = new SceneObject("mesh", typeof(MeshFilter), typeof(MeshRenderer));
        var r = go.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = shared;
        return r;
    }

    // Keyframe animation writes the saved value field itself, not the property.
    private static void Animate(VFXShaderPropertyValue c, string field, object value) =>
        typeof(VFXShaderPropertyValue).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(c, value);

    /// <summary>
    /// Copies the renderer's block into a fresh one and reads that. A name that was not written
    /// reads as 0, so a result of 0 alone does not prove a write; callers also check
    /// HasPropertyBlock where the difference matters.
    /// </summary>
    private static float BlockFloat(Renderer r, string name)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    /// <summary>
    /// The last applied float starts at 0. A stored 0 therefore counts as unchanged and leaves the
    /// renderer without a block, while 0.5 differs and is written on the next step.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void AHeldFloatIsWrittenOnlyOnceItDiffersFromTheLastApplied(float stored, bool written)
    {
        var shared = NewShared();
        var r = NewRenderer(shared);
        var held = r.SceneObject.AddComponent<VFXShaderPropertyValue>()!;
        held.propertyName = Dissolve;
        held.propertyType = HeldType.Float;
        Animate(held, "mValueFloat", stored);
        loop.Step(Dt);
        Assert.Equal(written, r.HasPropertyBlock);
        Assert.Equal(stored, BlockFloat(r, Dissolve));

        // The version moves when a block is set, so an unchanged number after three more frames
        // shows that an equal value is not written again.
        var version = r.PropertyBlockVersion;
        loop.Run(3, Dt);
        Assert.Equal(version, r.PropertyBlockVersion);

        Animate(held, "mValueFloat", 0.75f);
        loop.Step(Dt);
        Assert.Equal(0.75f, BlockFloat(r, Dissolve));
        // The value reached the object through its block; the material, which other renderers may
        // use, has no entry for it.
        Assert.False(shared.HasValue(Dissolve));
    }

    /// <summary>
    /// Starts from the last applied values, white for the colour and zero for the vector. A change
    /// of 5e-6 in one component is ignored and one of 2e-5 is written, so the threshold lies
    /// between them; it keeps tiny animation noise from causing a new block each frame.
    /// </summary>
    [Fact]
    public void HeldColoursAndVectorsIgnoreChangesBelowTheThreshold()
    {
        var r = NewRenderer(NewShared());
        var held = r.SceneObject.AddComponent<VFXShaderPropertyValue>()!;
        held.propertyName = "_Tint";
        held.propertyType = HeldType.Color;
        Animate(held, "mValueColor", new Color(1f, 1f, 1f, 1f - 5e-6f));
        loop.Step(Dt);
        Assert.False(r.HasPropertyBlock);
        Animate(held, "mValueColor", new Color(1f, 1f, 1f, 1f - 2e-5f));
        loop.Step(Dt);
        Assert.True(r.HasPropertyBlock);

        // The same component is turned to another property and type. The block from the colour
        // part still exists, so HasPropertyBlock can no longer tell whether a write happened and
        // the version is compared instead.
        held.propertyName = "_Offset";
        held.propertyType = HeldType.Vector;
        Animate(held, "mValueVector", new Vector4(0f, 5e-6f, 0f, 0f));
        var version = r.PropertyBlockVersion;
        loop.Step(Dt);
        Assert.Equal(version, r.PropertyBlockVersion);
    }

    /// <summary>
    /// Two renderers share one material. Their blocks hold 0.25 and 0.75 side by side without
    /// touching it, and then one of them changes over to shared mode.
    /// </summary>
    [Fact]
    public void PerObjectBlocksKeepOneSharedMaterialWhileSharedModeChangesEveryObject()
    {
        var shared = NewShared();
        var a = NewRenderer(shared);
        var b = NewRenderer(shared);
        var heldA = a.SceneObject.AddComponent<VFXShaderPropertyValue>()!;
        var heldB = b.SceneObject.AddComponent<VFXShaderPropertyValue>()!;
        heldA.propertyName = heldB.propertyName = Dissolve;
        heldA.propertyType = heldB.propertyType = HeldType.Float;
        // Writing through the property applies the value immediately, so no engine step is needed
        // before the blocks are read, unlike a write to the saved field.
        heldA.valueFloat = 0.25f;
        heldB.valueFloat = 0.75f;
        Assert.Equal((0.25f, 0.75f), (BlockFloat(a, Dissolve), BlockFloat(b, Dissolve)));
        Assert.Same(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(shared.HasValue(Dissolve));

        // Entering shared mode must clear the object's own block, because a block overrides the
        // material and would hide the shared value written next.
        heldA.useShared = true;
        Assert.False(a.HasPropertyBlock);
        heldA.valueFloat = 0.5f;
        Assert.Equal(0.5f, shared.GetFloat(Dissolve));
        // The other object keeps its block, so it goes on showing 0.75 although the material
        // underneath now holds 0.5.
        Assert.True(b.HasPropertyBlock);

        // A second component of any kind that sets blocks on the renderer replaces this one's block.
        Assert.Null(b.SceneObject.AddComponent<VFXShaderPropertyValue>());
        // With a duration of 0 the tween applies its end value of 2 inside Begin and is already
        // disabled on return. The held value now reads 0, as the new block carries only the
        // tween's own property.
        var tween = VFXTweenShaderPropertyValue.Begin(b.SceneObject, TweenType.Float, "_Other", 0f, 2f)!;
        Assert.Equal((0f, 2f), (BlockFloat(b, Dissolve), BlockFloat(b, "_Other")));
        Assert.False(tween.Enabled);
    }

    /// <summary>
    /// Graphics take no property block here, so separate values need separate materials. The
    /// component swaps in a copy, remembers the shared material, and hands it back when shared mode
    /// is switched on.
    /// </summary>
    [Fact]
    public void OnAGraphicTheValueGoesToAnOwnCopyUntilSharedModeGivesTheMaterialBack()
    {
        var canvas = DemoKit.Canvas();
        var image = DemoKit.Add<Image>(canvas.Transform, "image", new Vector2(10, 10), Vector2.Zero);
        var shared = new Material(ShaderRegistry.Find(ShaderRegistry.UIDefault)!) { Name = "Panel" };
        image.Material = shared;
        var held = image.SceneObject.AddComponent<VFXShaderPropertyValue>()!;
        held.propertyName = Material.ColorProperty;
        held.propertyType = HeldType.Color;

        // The copy is in place before a colour has been written; its name is the source's name
        // with "(Instance)" appended.
        var copy = held.graphicCacheMaterial!;
        Assert.Equal("Panel(Instance)", copy.Name);
        Assert.Same(copy, image.Material);
        Assert.Same(shared, held.graphicCacheSharedMaterial);

        // Red reaches the copy while the shared material stays white, so other graphics using that
        // material would not change colour.
        held.valueColor = Color.Red;
        Assert.Equal(Color.Red, copy.Color);
        Assert.Equal(Color.White, shared.Color);

        // The graphic must point at the shared material again before the next write, or green
        // would change an asset that this image no longer shows.
        held.useShared = true;
        Assert.Same(shared, image.Material);
        held.valueColor = Color.Green;
        Assert.Equal(Color.Green, shared.Color);

        // The component owns the copy it made, so destroying the component destroys the copy too.
        // A material left alive here would leak once per component.
        EngineObject.DestroyImmediate(held);
        Assert.False(EngineObject.IsAlive(copy));
    }

    /// <summary>
    /// In edit mode neither a block nor a material copy is made. Both components write straight to
    /// the shared material, on a renderer and on a graphic alike.
    /// </summary>
    [Fact]
    public void InTheEditorEveryWriteGoesToTheSharedMaterial()
    {
        AppFacts.IsPlaying = false;
        var shared = NewShared();
        var r = NewRenderer(shared);
        var held = r.SceneObject.AddComponent<VFXShaderPropertyValue>()!;
        held.propertyName = Dissolve;
        held.propertyType = HeldType.Float;
        // The test never sets this flag; it reads true because the application is not playing.
        Assert.True(held.useShared);
        held.valueFloat = 0.3f;
        Assert.Equal(0.3f, shared.GetFloat(Dissolve));
        Assert.False(r.HasPropertyBlock);

        var canvas = DemoKit.Canvas();
        var image = DemoKit.Add<Image>(canvas.Transform, "image", new Vector2(10, 10), Vector2.Zero);
        var uiShared = new Material(ShaderRegistry.Find(ShaderRegistry.UIDefault)!);
        image.Material = uiShared;
        var tween = image.SceneObject.AddComponent<VFXTweenShaderPropertyValue>()!;
        tween.propertyName = Material.ColorProperty;
        tween.propertyType = TweenType.Color;
        tween.toColor = Color.Blue;
        // Sampling at factor 1 applies the end colour directly, so the edit-mode path is tested
        // without running the loop or waiting for a duration.
        tween.Sample(1f, false);
        Assert.Same(uiShared, image.Material);
        Assert.Equal(Color.Blue, uiShared.Color);
    }

    /// <summary>
    /// The tween runs from 0 to 3, so the factor is multiplied by 3 and then rounded. Factor 1/6
    /// gives 0.5 and rounds to 0, 1/2 gives 1.5 and rounds to 2, and 5/6 gives 2.5 and also rounds
    /// to 2, where rounding halves up would give 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f / 6f, 0)]
    [InlineData(1f / 3f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(2f / 3f, 2)]
    [InlineData(5f / 6f, 2)]
    [InlineData(1f, 3)]
    public void AnIntTweenRoundsHalvesToEven(float factor, int expected)
    {
        var r = NewRenderer(NewShared());
        var tween = r.SceneObject.AddComponent<VFXTweenShaderPropertyValue>()!;
        tween.propertyName = "_Frame";
        tween.propertyType = TweenType.Int;
        tween.toInt = 3;
        tween.Sample(factor, false);
        Assert.Equal(expected, tween.valueInt);
        // The block is read as well as the property, so the rounded number is known to reach the
        // renderer and not just the component.
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.Equal(expected, block.GetInt("_Frame"));
    }

    /// <summary>
    /// OutBack passes its end before settling: at 0.58 the curve gives 1 - 2.70158 * 0.42^3 +
    /// 1.70158 * 0.42^2, about 1.10. A float keeps that overshoot, while colour channels stop at 1
    /// and so equal white exactly.
    /// </summary>
    [Fact]
    public void OutBackOvershootsAFloatButNotAColour()
    {
        var r = NewRenderer(NewShared());
        var tween = r.SceneObject.AddComponent<VFXTweenShaderPropertyValue>()!;
        tween.propertyName = "_Tint";
        tween.easeType = EaseType.OutBack;
        tween.fromColor = Color.Black;
        tween.toColor = Color.White;
        tween.propertyType = TweenType.Color;
        tween.Sample(0.58f, false);
        Assert.Equal(Color.White, tween.valueColor);

        tween.propertyType = TweenType.Float;
        tween.toFloat = 1f;
        tween.Sample(0.58f, false);
        Assert.InRange(tween.valueFloat, 1.09f, 1.11f);
    }

    /// <summary>
    /// Begin takes no start value; it starts from what was last applied, which is zero for a new
    /// component. After four of the eight steps in one second the vector is halfway, at (4, 2).
    /// </summary>
    [Fact]
    public void BeginRunsANewTweenFromTheLastAppliedValueToTheEnd()
    {
        var r = NewRenderer(NewShared());
        var tween = VFXTweenShaderPropertyValue.Begin(r.SceneObject, TweenType.Vector, "_Scroll", 1f, new Vector4(8, 4, 0, 0))!;
        Assert.True(tween.Enabled);
        loop.Run(4, Dt);
        Assert.Equal(new Vector4(4, 2, 0, 0), tween.valueVector);
        // Ten steps in total run past the one-second end, and the block holds the end value
        // exactly instead of going beyond it.
        loop.Run(6, Dt);
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        Assert.Equal(new Vector4(8, 4, 0, 0), block.GetVector("_Scroll"));

        // The second call's result is not needed: the first component's fromVector has changed,
        // which shows that Begin reuses the tween on the object and starts it at the value
        // reached, so a retargeted effect does not jump.
        VFXTweenShaderPropertyValue.Begin(r.SceneObject, TweenType.Vector, "_Scroll", 1f, Vector4.Zero);
        Assert.Equal(new Vector4(8, 4, 0, 0), tween.fromVector);
    }

    /// <summary>
    /// Columns are the property name, the value type and whether the tween keeps running. An empty
    /// name, a null name or the type None each leave nothing to write.
    /// </summary>
    public static TheoryData<string?, TweenType, bool> StartRows => new()
    {
        { Dissolve, TweenType.Float, true },
        { "", TweenType.Float, false },
        { null, TweenType.Float, false },
        { Dissolve, TweenType.None, false },
    };

    [Theory]
    [MemberData(nameof(StartRows))]
    public void ATweenWithNothingToDriveSwitchesItselfOffAtStart(string? name, TweenType type, bool runs)
    {
        var r = NewRenderer(NewShared());
        // The object is inactive while the component is set up, so Start runs only after the name
        // and type are in place. On an active object this order would depend on when the first
        // frame comes.
        r.SceneObject.SetActive(false);
        var tween = r.SceneObject.AddComponent<VFXTweenShaderPropertyValue>()!;
        tween.propertyName = name;
        tween.propertyType = type;
        tween.toFloat = 1f;
        r.SceneObject.SetActive(true);
        loop.Run(3, Dt);
        Assert.Equal(runs, tween.Enabled);
        // Three steps make 0.375 s, and a one-second linear run from 0 to 1 is then at 0.375. A
        // tween that switched itself off stays at 0.
        Assert.Equal(runs ? 0.375f : 0f, tween.valueFloat);

        // With neither a renderer nor a graphic there is nowhere to write. The held component
        // still stores its value, but the tween disables itself even with a valid name and type.
        var bare = new SceneObject("bare");
        var held = bare.AddComponent<VFXShaderPropertyValue>()!;
        held.propertyName = Dissolve;
        held.valueFloat = 0.4f;
        Assert.Equal(0.4f, held.valueFloat);
        var lone = bare.AddComponent<VFXTweenShaderPropertyValue>()!;
        lone.propertyName = Dissolve;
        lone.propertyType = TweenType.Float;
        loop.Step(Dt);
        Assert.False(lone.Enabled);
    }

    [Fact]
    public void TheDemoSceneTintsBothTiles()
    {
        new ShaderPropertyDemo().Build();
        var tweened = SceneObject.Find("Canvas/Tweened")!.GetComponent<Image>()!;
        var held = SceneObject.Find("Canvas/Held")!.GetComponent<Image>()!;
        // Seven steps reach 0.875 s, just before the blinking tile changes colour at one second.
        loop.Run(7, Dt);
        Assert.EndsWith("(Instance)", tweened.Material.Name);
        // InOutSine at 7/12 of the run: 0.5 + 0.5 sin(pi/12), so red is 1 - 0.8 of that.
        var tween = tweened.GetComponent<VFXTweenShaderPropertyValue>()!;
        Assert.Equal(tween.valueColor, tweened.Material.Color);
        Assert.Equal(1f - (0.8f * (0.5f + (0.5f * MathF.Sin(MathF.PI / 12f)))), tweened.Material.Color.r, 3);
        Assert.Equal(ShaderPropertyDemo.Blink.Palette[3], held.Material.Color);
        // The eighth step completes one second, and the palette index goes from 3 back to 0.
        loop.Step(Dt);
        Assert.Equal(ShaderPropertyDemo.Blink.Palette[0], held.Material.Color);
        // Both tiles were tinted through their own copies. Writing to the default material instead
        // would tint each graphic that has no material of its own.
        Assert.Equal(Color.White, Graphic.DefaultGraphicMaterial.Color);
    }
}
