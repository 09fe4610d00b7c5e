/*
 * Checks how particles, nested canvases and sorting groups get their sorting order from a
 * reference canvas. An order is kept as a pair, absolute and relative to the canvas, and one half
 * is derived from the other depending on the relative flag. Most cases run once playing and once
 * editing, because writes to renderers and sorting targets often depend on that mode. Rig builds
 * the shared particle hierarchy, each test then switches the mode and makes one call, and Dispose
 * puts the mode back.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace Kit.Tests.UI;

public class RenderOrderTests : IDisposable
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// The play flag is static and outlives the test, so it is restored here, which also happens
    /// after a failed assert.
    /// </summary>
    public void Dispose() => AppFacts.IsPlaying = true;

    /// <summary>A reference canvas at order 10 and, below it, a UIParticle over two particle systems (one switched off) and a renderer-less object.</summary>
    private (Canvas Reference, UIParticle Particle, ParticleSystemRenderer[] Renderers) Rig()
    {
        var reference = DemoKit.Canvas("Reference");
        reference.SortingOrder = 10;
        var so = new SceneObject("fx", typeof(RectTransform));
        so.Transform.SetParent(reference.Transform, false);
        var particle = so.AddComponent<UIParticle>()!;
        // The fields are written directly, so no property setter computes an order during the
        // setup and the stored pair still starts at (0, 0).
        particle.m_canvas = reference;
        particle.m_sortingLayer = "Effects";
        var a = new SceneObject("a", typeof(ParticleSystem));
        a.Transform.SetParent(so.Transform, false);
        var b = new SceneObject("b", typeof(ParticleSystem));
        b.Transform.SetParent(a.Transform, false);
        // The inactive system sits one level deeper than the active one, so an update has to
        // search the whole subtree and include switched-off objects.
        b.SetActive(false);
        new SceneObject("plain").Transform.SetParent(so.Transform, false);
        var renderers = new[] { a.GetComponent<ParticleSystemRenderer>()!, b.GetComponent<ParticleSystemRenderer>()! };
        foreach (var r in renderers)
        {
            // A layer and order that no tested call produces: a renderer still showing ("Start",
            // -7) has not been written to.
            r.SortingLayerName = "Start";
            r.SortingOrder = -7;
        }

        return (reference, particle, renderers);
    }

    private static (string, int)[] Sorting(ParticleSystemRenderer[] rs) => rs.Select(r => (r.SortingLayerName, r.SortingOrder)).ToArray();

    // Columns: editing?, m_relative, reference set?, which property is written, value
    // -> expected m_orderInLayer, m_orderInLayerRelative, and whether the renderers got (Effects, m_orderInLayer).
    [Theory]
    [InlineData(false, true, true, "relative", 4, 14, 4, false)]
    [InlineData(true, true, true, "relative", 4, 14, 4, true)]
    [InlineData(true, true, true, "absolute", 30, 10, 0, true)]
    [InlineData(true, false, true, "absolute", 30, 30, 20, true)]
    [InlineData(true, false, true, "relative", 4, 0, -10, true)]
    [InlineData(true, true, false, "absolute", 30, 30, 30, true)]
    [InlineData(true, true, false, "relative", 4, 0, 0, true)]
    [InlineData(false, false, true, "absolute", 30, 30, 20, false)]
    public void WritingAnOrderUpdatesTheStoredPairAndOnlyTheEditorTouchesRenderers(
        bool editing, bool relativeFlag, bool withReference, string which, int value, int order, int relative, bool applied)
    {
        // The flag and the reference are set through fields while still playing, and the mode is
        // switched just before the single property write under test.
        var (_, p, renderers) = Rig();
        p.m_relative = relativeFlag;
        if (!withReference)
        {
            p.m_canvas = null;
        }

        AppFacts.IsPlaying = !editing;
        if (which == "relative")
        {
            p.orderInLayerRelative = value;
        }
        else
        {
            p.orderInLayer = value;
        }

        // The flag alone isn't enough: without a reference canvas the particle reports itself as
        // not relative, whatever m_relative says.
        Assert.Equal(relativeFlag && withReference, p.relative);
        // With the reference at 10, a relative write of 4 stores 10 + 4 = 14, and an absolute
        // write of 30 on a non-relative particle stores 30 - 10 = 20 as its offset. A write to the
        // half that is derived has no lasting effect: 30 on a relative particle ends as (10, 0),
        // and 4 on a non-relative one as (0, -10). Without a reference the target counts as 0, so
        // 30 gives (30, 30).
        Assert.Equal((order, relative), (p.m_orderInLayer, p.m_orderInLayerRelative));
        var expected = applied ? ("Effects", order) : ("Start", -7);
        Assert.All(Sorting(renderers), s => Assert.Equal(expected, s));
    }

    /// <summary>
    /// The stored offset 2 stays while the canvas moves to 50. Neither order property is written,
    /// so the reset itself must derive 50 + 2 = 52 and pass it to the renderers.
    /// </summary>
    [Fact]
    public void ResettingARelativeParticleFollowsTheReferenceCanvasWithoutTheWrites()
    {
        var (reference, p, renderers) = Rig();
        p.m_relative = true;
        p.m_orderInLayerRelative = 2;
        reference.SortingOrder = 50;
        AppFacts.IsPlaying = false;

        p.ResetOrderInLayer();

        Assert.Equal(52, p.m_orderInLayer);
        Assert.All(Sorting(renderers), s => Assert.Equal(("Effects", 52), s));
        Assert.Equal(50, p.orderInLayerTarget);
    }

    /// <summary>
    /// With a UIParticle on the object, the reset removes it in both modes. While editing the
    /// renderers go back to ("Default", 0); in play they keep their starting values.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetParticlesRemovesAUIParticleAndOnlyTheEditorResetsItsRenderers(bool editing)
    {
        var (_, p, renderers) = Rig();
        var sorting = p.SceneObject.AddComponent<UIRelativeSorting>()!;
        // Adding the relative sorting component brings a SortingGroup with it.
        Assert.NotNull(p.SceneObject.GetComponent<SortingGroup>());
        AppFacts.IsPlaying = !editing;

        sorting.ResetParticles();

        Assert.Null(p.SceneObject.GetComponent<UIParticle>());
        // The C# object outlives the engine's destruction, so its fields can still be read, and
        // they show that the relative flag was cleared.
        Assert.True(p.IsDestroyed);
        Assert.False(p.m_relative);
        var expected = editing ? ("Default", 0) : ("Start", -7);
        Assert.All(Sorting(renderers), s => Assert.Equal(expected, s));
    }

    [Fact]
    public void ResetParticlesWithoutAUIParticleGivesTheGroupOrderEvenInPlay()
    {
        var (_, p, renderers) = Rig();
        var so = p.SceneObject;
        // Immediate destruction matters because no frame is stepped: the reset must no longer find
        // the UIParticle when it runs below.
        EngineObject.DestroyImmediate(p);
        var sorting = so.AddComponent<UIRelativeSorting>()!;
        sorting.sortingGroup.SortingOrder = 9;

        sorting.ResetParticles();

        Assert.All(Sorting(renderers), s => Assert.Equal(("Default", 9), s));
    }

    /// <summary>
    /// While editing with a reference, both components take its layer and 10 + 3 = 13. In play, or
    /// without a reference, the calls leave layer and order at their defaults.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Top", 13)]
    [InlineData(false, true, "Default", 0)]
    [InlineData(true, false, "Default", 0)]
    public void RelativeCanvasAndSortingGroupFollowTheReferenceOnlyWhileEditing(bool editing, bool withReference, string layer, int order)
    {
        var reference = DemoKit.Canvas("Reference");
        reference.SortingLayerName = "Top";
        reference.SortingOrder = 10;
        var nested = new SceneObject("nested", typeof(RectTransform));
        nested.Transform.SetParent(reference.Transform, false);
        var rc = nested.AddComponent<UIRelativeCanvas>()!;
        var rs = new SceneObject("group").AddComponent<UIRelativeSorting>()!;
        rc.m_canvas = rs.m_canvas = withReference ? reference : null;
        rc.m_orderInLayerRelative = rs.m_orderInLayerRelative = 3;
        AppFacts.IsPlaying = !editing;

        rc.SetCanvasSortingOrder();
        rs.SetGroupSortingOrder();

        // Holds in each row, so the canvas overrides its parent's sorting even where no order is
        // copied.
        Assert.True(rc.canvas.OverrideSorting);
        Assert.Equal((layer, order), (rc.canvas.SortingLayerName, rc.orderInLayer));
        Assert.Equal((layer, order), (rs.sortingGroup.SortingLayerName, rs.orderInLayer));
        Assert.Equal(withReference ? 10 : 0, rc.orderInLayerTarget);
        // The stored offset survives in each row, including those where it isn't applied.
        Assert.Equal(3, rs.orderInLayerRelative);
    }

    /// <summary>
    /// The search starts at the object itself and then goes up to the nearest canvas. The outer
    /// canvas would be the wrong answer for both inner and leaf, and an object under no canvas
    /// gives null.
    /// </summary>
    [Fact]
    public void FindCanvasPrefersTheObjectsOwnCanvasAndGivesNoneOutsideCanvases()
    {
        var outer = DemoKit.Canvas("Outer");
        var inner = new SceneObject("inner", typeof(RectTransform), typeof(Canvas));
        inner.Transform.SetParent(outer.Transform, false);
        var leaf = new SceneObject("leaf", typeof(RectTransform));
        leaf.Transform.SetParent(inner.Transform, false);

        Assert.Same(inner.GetComponent<Canvas>(), UIParticle.FindCanvas(inner.Transform));
        Assert.Same(inner.GetComponent<Canvas>(), UIParticle.FindCanvas(leaf.Transform));
        Assert.Null(UIParticle.FindCanvas(new SceneObject("loose").Transform));
    }

    [Fact]
    public void TheComponentsCarryTheirEditorMetadata()
    {
        // The former name ties data serialized as IsFocus to this field, so dropping the attribute
        // would cut that link.
        Assert.Equal("IsFocus", SerializedFields.FormerNames(typeof(UICanvasRaycastFilter).GetField("m_bValid")!).Single());
        Assert.Contains(typeof(UIParticle).GetMethod("RemoveComponent")!.GetCustomAttributes(typeof(ContextMenuAttribute), false),
            a => ((ContextMenuAttribute)a).ItemName == "Remove Component");
        // Starts from an object without a RectTransform or a canvas. The component must bring
        // both, and the transform is read again afterwards because its type has changed. A second
        // copy is refused with null.
        var nested = new SceneObject("n");
        nested.AddComponent<UIRelativeCanvas>();
        Assert.IsType<RectTransform>(nested.Transform);
        Assert.NotNull(nested.GetComponent<Canvas>());
        Assert.Null(nested.AddComponent<UIRelativeCanvas>());
    }

    [Fact]
    public void TheDemoStoresItsOrdersAndOnlyTheValidFilterLetsClicksThrough()
    {
        var pointer = new InteractionPointer(loop);
        var demo = new RenderOrderDemo();
        demo.Build();
        pointer.Step();

        // The demo's three orders differ, with the overlay at 1, the group at 2 and the sparks at
        // 3, so a mixed-up assignment would show.
        Assert.Equal((true, 1), (demo.Overlay!.canvas.OverrideSorting, demo.Overlay.orderInLayer));
        Assert.Equal(3, demo.Sparks!.GetComponentInChildren<ParticleSystemRenderer>()!.SortingOrder);
        Assert.Equal(2, demo.Group!.orderInLayer);
        var hits = new List<RaycastResult>();
        var data = EventSystem.Current.GetPointerEventData(PointerButton.Left);
        data.Position = InteractionPointer.At(10, 340);
        EventSystem.Current.RaycastAll(data, hits);
        // The first hit is the one in front, so at this point the raised overlay has to win.
        Assert.Equal("Over", hits[0].SceneObject!.Name);

        // One click goes to the left target and two to the right one. The left count must stay 0
        // because its filter refuses the raycast, while both right clicks arrive.
        pointer.Click(InteractionPointer.At(-170, -300));
        pointer.Click(InteractionPointer.At(170, -300));
        pointer.Click(InteractionPointer.At(170, -300));

        Assert.Equal((0, 2), (demo.BlockedClicks, demo.OpenClicks));
    }
}
