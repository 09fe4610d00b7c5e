/*
 * Tests that UI work is done only when something changed: graphics refill their mesh once per
 * dirty frame, settings mark only what depends on them, and the draw list rereads only altered
 * entries. Each test steps once to settle the new scene, then makes a change and compares counters
 * or flags. The layoutRequests list collects the rects that CanvasUpdates reports as dirty for
 * layout.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class RebuildTests
{
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();
    private readonly List<RectTransform> layoutRequests = new();

    public RebuildTests() => CanvasUpdates.LayoutDirtied += layoutRequests.Add;

    [Fact]
    public void AGraphicDirtiedTwiceInAFrameIsRebuiltOnce()
    {
        var g = scene.Add<CountingGraphic>("g", new Vector2(10, 10));
        loop.Step(0.016f);
        Assert.Equal(1, g.Populations);

        // Three separate reasons to rebuild fall into one frame, yet the count rises only from 1
        // to 2 and the mesh has the last colour.
        g.Color = Color.Red;
        g.Color = Color.Blue;
        g.SetVerticesDirty();
        loop.Step(0.016f);
        Assert.Equal(2, g.Populations);
        Assert.Equal(new Color32(0, 0, 255, 255), g.Mesh.Vertices[0].color);

        // A step without changes must leave the count alone.
        loop.Step(0.016f);
        Assert.Equal(2, g.Populations);
    }

    [Theory]
    [InlineData("color", false, true, false)]
    [InlineData("material", false, false, true)]
    [InlineData("size", true, true, false)]
    [InlineData("same color", false, false, false)]
    public void EachSettingSpoilsOnlyItsOwnCache(string change, bool layout, bool vertices, bool material)
    {
        var g = scene.Add<CountingGraphic>("g", new Vector2(10, 10));
        loop.Step(0.016f);
        // Creating the graphic asked for layout too; clearing leaves only what the change below
        // causes.
        layoutRequests.Clear();

        switch (change)
        {
            case "color": g.Color = Color.Red; break;
            // White is the colour the graphic already has, so the setter must mark nothing.
            case "same color": g.Color = Color.White; break;
            case "material": g.Material = new Engine.Rendering.Material(Graphic.DefaultGraphicMaterial); break;
            case "size": g.RectTransform.SizeDelta = new Vector2(20, 10); break;
        }

        // Read before any step, because a rebuild would clear the dirty flags.
        Assert.Equal(layout, layoutRequests.Contains(g.RectTransform));
        Assert.Equal(vertices, g.IsVerticesDirty);
        Assert.Equal(material, g.IsMaterialDirty);
    }

    [Fact]
    public void TheDrawListFollowsHierarchyOrderAndRereadsOnlyWhatChanged()
    {
        var a = scene.Add<CountingGraphic>("a", new Vector2(10, 10));
        var b = scene.Add<CountingGraphic>("b", new Vector2(10, 10));
        var c = scene.Add<CountingGraphic>("c", new Vector2(10, 10), a.Transform);
        loop.Step(0.016f);
        var list = scene.Canvas.DrawList;
        // Order is depth first: c was added last but is a child of a, so it comes before b.
        Assert.Equal(new Graphic[] { a, c, b }, list.Entries.ToArray().Select(e => e.Graphic));
        Assert.All(list.Entries.ToArray(), e => Assert.True(e.IsVisible));

        var rebuilds = list.OrderRebuilds;
        var refreshes = list.EntryRefreshes;
        var version = list.Version;
        loop.Step(0.016f);
        // An idle frame changes neither the counters nor the version.
        Assert.Equal((rebuilds, refreshes, version), (list.OrderRebuilds, list.EntryRefreshes, list.Version));

        b.Color = Color.Red;
        loop.Step(0.016f);
        Assert.Equal(rebuilds, list.OrderRebuilds);
        // A new colour refreshes the one entry it belongs to and leaves the order as it was.
        Assert.Equal(refreshes + 1, list.EntryRefreshes);
        Assert.Equal(new Color32(255, 0, 0, 255), list.Entries[2].Mesh.Vertices[0].color);

        b.Transform.SetAsFirstSibling();
        loop.Step(0.016f);
        Assert.Equal(new Graphic[] { b, a, c }, list.Entries.ToArray().Select(e => e.Graphic));

        // Switching off a also removes its child c from the list.
        a.SceneObject.SetActive(false);
        loop.Step(0.016f);
        Assert.Equal(new Graphic[] { b }, list.Entries.ToArray().Select(e => e.Graphic));
    }

    [Fact]
    public void CanvasGroupsMultiplyIntoTheEntryAlphaAndOverrideSortingSplitsLists()
    {
        var panel = scene.Add<CanvasGroup>("panel", new Vector2(100, 100));
        var inner = scene.Add<CanvasGroup>("inner", new Vector2(100, 100), panel.Transform);
        var g = scene.Add<CountingGraphic>("g", new Vector2(10, 10), inner.Transform);
        panel.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        loop.Step(0.016f);
        // Both groups apply: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, scene.Canvas.DrawList.Entries[0].Alpha);

        // Cuts off the outer group, leaving the inner alpha of 0.5 alone.
        inner.IgnoreParentGroups = true;
        loop.Step(0.016f);
        Assert.Equal(0.5f, scene.Canvas.DrawList.Entries[0].Alpha);

        var popup = inner.SceneObject.AddComponent<Canvas>()!;
        popup.OverrideSorting = true;
        popup.SortingOrder = 5;
        loop.Step(0.016f);
        // With its own sorting the nested canvas takes g into its own draw list, so the outer list
        // is left empty.
        Assert.Equal(0, scene.Canvas.DrawList.Count);
        Assert.Equal(g, popup.DrawList.Entries[0].Graphic);
        // The popup's order of 5 puts it after the scene's canvas.
        Assert.Equal(new[] { scene.Canvas, popup }, Canvas.SortedCanvases);
    }

    [Fact]
    public void NothingDirtyMeansNoRebuildAtAll()
    {
        for (var i = 0; i < 20; i++)
        {
            scene.Add<CountingGraphic>("g" + i, new Vector2(10, 10));
        }

        loop.Step(0.016f);
        // Measured after the first step, so building the scene and the first rebuild are not
        // counted. The ten idle frames together must stay under 2048 bytes on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        loop.Run(10, 0.016f);
        var list = scene.Canvas.DrawList;
        Assert.Equal(20, list.Count);
        Assert.Equal(1, list.OrderRebuilds);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2048);
    }
}
