/*
 * Covers UIGrayGroup, which swaps materials and colours of the graphics below it when interactable
 * changes, and UIModifyMat, which puts one material on a subtree. Most group tests use the demo
 * scene after one step, by which time the group has collected its graphics and their normal looks.
 * Tests that need settings in place before a component wakes build an inactive object and activate
 * it last.
 */
using System.Reflection;
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kit.Tests.UI;

public class GrayGroupTests
{
    private static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color GrayEffect = new(0.5f, 0.5f, 0.5f, 0.5f);

    private readonly EngineLoop loop = new();
    private readonly ShapeCanvas scene;

    public GrayGroupTests() => scene = new ShapeCanvas(loop, buildCanvas: false);

    /// <summary>
    /// The step lets the components start, so the group holds its saved looks before a test toggles
    /// it.
    /// </summary>
    private GrayGroupDemo Demo()
    {
        var demo = new GrayGroupDemo();
        demo.Build();
        scene.Step();
        return demo;
    }

    [Fact]
    public void SwitchingOffGraysTheSubtreeAndSwitchingOnRestoresIt()
    {
        var demo = Demo();
        // Taken while the look is still normal, to compare with after the restore.
        var buttonMaterial = demo.Button.Material;
        var labelColour = demo.Label.Color;
        var outlineColour = demo.LabelOutline.EffectColor;

        demo.Group.interactable = false;
        scene.Step();

        Assert.Same(demo.Group._gray, demo.Button.Material);
        Assert.Same(demo.Group._gray, demo.Group.GetComponent<Image>()!.Material);
        Assert.Same(demo.Group._gray, demo.Button.RenderedMaterial);
        Assert.Equal(Gray, demo.Label.Color);
        Assert.Equal(GrayEffect, demo.LabelOutline.EffectColor);
        // Text is grayed through its colour, and its outline through the effect colour, so the
        // label does not take the gray material that the images get.
        Assert.NotSame(demo.Group._gray, demo.Label.Material);

        demo.Group.interactable = true;

        Assert.Same(buttonMaterial, demo.Button.Material);
        Assert.Equal(labelColour, demo.Label.Color);
        Assert.Equal(outlineColour, demo.LabelOutline.EffectColor);
    }

    [Fact]
    public void OnlyAChangeOfValueActs()
    {
        var demo = Demo();
        demo.Group.interactable = false;
        var recoloured = new Color(0f, 1f, 0f, 1f);
        demo.Label.Color = recoloured;

        // The value is already false, so the setter must return without graying again; otherwise
        // the green would be overwritten.
        demo.Group.interactable = false;
        Assert.Equal(recoloured, demo.Label.Color);

        // What changed while gray is lost on restore: the colours saved at collection come back.
        demo.Group.interactable = true;
        Assert.Equal(new Color(1f, 0.9f, 0.3f, 1f), demo.Label.Color);
        demo.Group.interactable = true;
        Assert.Equal(new Color(1f, 0.9f, 0.3f, 1f), demo.Label.Color);
    }

    [Fact]
    public void AGroupSavedGrayStartsInTheNormalLook()
    {
        var so = new SceneObject("group", typeof(RectTransform));
        // On an inactive object the added component does not wake, which leaves time to set the
        // private field as if it had been loaded with that value.
        so.SetActive(false);
        var image = DemoKitAdd(so);
        var group = so.AddComponent<UIGrayGroup>()!;
        group._gray = GrayGroupDemo.GrayMaterial();
        typeof(UIGrayGroup).GetField("_interactable", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(group, false);
        var before = image.Material;

        so.SetActive(true);
        scene.Step();

        Assert.False(group.interactable);
        Assert.Same(before, image.Material);
        // Going from false to true restores the collected material, which is the one already
        // shown. Only the next change to false applies the gray.
        group.interactable = true;
        Assert.Same(before, image.Material);
        group.interactable = false;
        Assert.Same(group._gray, image.Material);
    }

    [Fact]
    public void WithoutAGrayMaterialNothingChangesAndDestroyedObjectsAreSkipped()
    {
        var demo = Demo();
        var gray = demo.Group._gray;
        demo.Group._gray = null;
        // Without the material the whole switch is skipped, even for the label, whose gray needs
        // only a colour.
        demo.Group.interactable = false;
        Assert.NotEqual(Gray, demo.Label.Color);
        demo.Group.interactable = true;

        demo.Group._gray = gray;
        // The group still holds its entry for the destroyed button. Graying must pass over it and
        // go on to the label, and so must the restore.
        EngineObject.DestroyImmediate(demo.Button.SceneObject);
        demo.Group.interactable = false;

        Assert.Equal(Gray, demo.Label.Color);
        demo.Group.interactable = true;
        Assert.NotEqual(Gray, demo.Label.Color);
    }

    [Fact]
    public void CollectPicksUpGraphicsAddedSinceStart()
    {
        var demo = Demo();
        var late = DemoKitAdd(demo.Group.SceneObject);
        demo.Group.interactable = false;
        Assert.NotSame(demo.Group._gray, late.Material);
        // Switched back on before collecting, because Collect saves the looks it finds and would
        // otherwise take gray ones as normal.
        demo.Group.interactable = true;

        demo.Group.Collect();
        demo.Group.interactable = false;

        Assert.Same(demo.Group._gray, late.Material);
    }

    [Fact]
    public void ModifyMatSkipsExcludedObjectsButNotTheirChildrenAndInactiveOnesUnlessAsked()
    {
        var demo = Demo();
        var material = demo.Modify.material;

        // An exclusion covers only the object itself: the walk goes on into its children, so
        // UnderExcluded is changed although its parent is not. Sleeping is on an inactive object
        // and is left out by default.
        Assert.Same(material, demo.Changed.Material);
        Assert.NotSame(material, demo.Excluded.Material);
        Assert.Same(material, demo.UnderExcluded.Material);
        Assert.NotSame(material, demo.Sleeping.Material);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void IncludeChildDecidesForGraphicsOnInactiveObjects(bool includeChild, bool changed)
    {
        var root = new SceneObject("root", typeof(RectTransform));
        // Held inactive so that material and bIncludeChild are set before the component wakes and
        // applies them.
        root.SetActive(false);
        var active = DemoKitAdd(root);
        var asleep = DemoKitAdd(root);
        // Switched off itself, so it stays inactive when the root is activated; the other image
        // becomes active with the root.
        asleep.SceneObject.SetActive(false);
        var modify = root.AddComponent<UIModifyMat>()!;
        modify.material = GrayGroupDemo.GrayMaterial();
        modify.bIncludeChild = includeChild;

        root.SetActive(true);
        scene.Step();

        Assert.Same(modify.material, active.Material);
        Assert.Equal(changed, asleep.Material == modify.material);
    }

    [Fact]
    public void ModifyMatWithoutMaterialChangesNothing()
    {
        var root = new SceneObject("root", typeof(RectTransform));
        var image = DemoKitAdd(root);
        var before = image.Material;
        // The material is left unset, and the image must keep its own instead of being given null.
        root.AddComponent<UIModifyMat>();
        scene.Step();

        Assert.Same(before, image.Material);
    }

    private static Image DemoKitAdd(SceneObject parent) =>
        Engine.Demos.DemoKit.Add<Image>(parent.Transform, "image", new Vector2(50, 50), Vector2.Zero);
}
