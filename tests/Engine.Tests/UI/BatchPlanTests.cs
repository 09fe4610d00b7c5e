/*
 * Checks how a canvas groups its graphics into draw calls, called batches. Reordering may bring
 * graphics with the same key together to save calls, but graphics that overlap must keep their
 * hierarchy order, or the picture would change. Each test builds a canvas, steps the loop so that
 * the draw list is brought up to date, and then inspects its batches, order and counters.
 * AssertOrderKeepsEveryOverlap holds the full rule, and WithoutReordering gives the call count to
 * compare against.
 */
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class BatchPlanTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void FiveHundredCardsOfAPictureAndALabelAreAFewCalls()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var demo = new CardsDemo();
        demo.Build();
        loop.Step(0.016f);
        var list = demo.Pictures[0].Canvas!.DrawList;
        // One background plus 500 pictures and 500 labels.
        Assert.Equal(1001, list.Count);
        // Background, every picture, every label.
        Assert.Equal(3, list.Batches.Length);
        AssertOrderKeepsEveryOverlap(list);

        var inOrder = WithoutReordering(list);
        // Pictures and labels alternate in hierarchy order, so no neighbours can share a call and
        // each entry costs one of its own.
        Assert.Equal(1001, inOrder);
    }

    /// <summary>
    /// Seed, number of graphics and the share that gets its own shader. With a share of 0 the
    /// comparison below is never true, so nothing blocks reordering and it must save calls.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 0.0f)]
    [InlineData(2, 120, 0.1f)]
    [InlineData(3, 300, 0.25f)]
    [InlineData(4, 300, 0.0f)]
    public void ReorderedCallsKeepTheOrderOfEveryOverlappingPair(int seed, int count, float barrierShare)
    {
        AppFacts.ScreenWidth = 400;
        AppFacts.ScreenHeight = 400;
        var random = new Random(seed);
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var textures = new Texture[] { new Texture2D(4, 4), new Texture2D(4, 4), new Texture2D(4, 4) };
        var own = new Material(ShaderRegistry.Register("Test/Wobble", ShaderProperty.Texture("_MainTex")));
        // The root is in this list too, so some graphics are picked to stay unclipped beside those
        // under the three masks.
        var masks = new List<Transform> { root.Transform };
        for (var m = 0; m < 3; m++)
        {
            var mask = Add<RawImage>(root.Transform, random, 120f);
            mask.SceneObject.AddComponent<RectMask>();
            masks.Add(mask.Transform);
        }

        for (var i = 0; i < count; i++)
        {
            var parent = masks[random.Next(masks.Count)];
            var g = Add<RawImage>(parent, random, 60f);
            g.Texture = textures[random.Next(textures.Length)];
            if (random.NextDouble() < barrierShare)
            {
                g.Material = own;
            }
        }

        loop.Step(0.016f);
        var list = root.GetComponent<Canvas>()!.DrawList;
        AssertOrderKeepsEveryOverlap(list);
        // Read now, because WithoutReordering plans the same list again.
        var reordered = list.Batches.Length;
        var inOrder = WithoutReordering(list);
        // Own shaders may leave nothing to gain, so equal counts are accepted here; only the cases
        // without them must be strictly better.
        Assert.True(reordered <= inOrder, $"{reordered} calls reordered, {inOrder} in order");
        if (barrierShare == 0f)
        {
            Assert.True(reordered < inOrder, $"{reordered} calls reordered, {inOrder} in order");
        }
    }

    [Fact]
    public void AnOwnShaderIsDrawnAfterEverythingBeforeItAndBeforeEverythingAfter()
    {
        AppFacts.ScreenWidth = 400;
        AppFacts.ScreenHeight = 400;
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var texture = new Texture2D(4, 4);
        var own = new Material(ShaderRegistry.Register("Test/Wobble", ShaderProperty.Texture("_MainTex")));
        // The three are 50 wide and at least 300 apart, so no overlap forces an order. The three
        // calls counted below come from the shader alone: a and b share a texture but may not be
        // joined across wobble.
        var a = Place<RawImage>(root.Transform, new Vector2(-150, 0));
        var wobble = Place<RawImage>(root.Transform, new Vector2(150, 150));
        var b = Place<RawImage>(root.Transform, new Vector2(150, -150));
        a.Texture = texture;
        b.Texture = texture;
        wobble.Material = own;
        loop.Step(0.016f);
        var list = root.GetComponent<Canvas>()!.DrawList;
        Assert.Equal(3, list.Batches.Length);

        // Without its own material and with the shared texture, wobble no longer stands between a
        // and b, and all three fit in one call.
        wobble.Material = null!;
        wobble.Texture = texture;
        loop.Step(0.016f);
        Assert.Single(list.Batches.ToArray());
    }

    [Fact]
    public void MovingOneGraphicReadsOnlyItsPlacementAndPlansAgainOnlyWhenItsAreaChanged()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var demo = new CardsDemo { Count = 200 };
        demo.Build();
        loop.Step(0.016f);
        var list = demo.Pictures[0].Canvas!.DrawList;
        // Building the scene has already moved these counters, so the checks below compare with
        // this snapshot.
        var (refreshes, plans, rebuilds) = (list.EntryRefreshes, list.PlanRebuilds, list.OrderRebuilds);

        demo.Pictures[7].Color = Color.Red;
        loop.Step(0.016f);
        // A new colour costs one entry read and leaves both the plan and the order alone.
        Assert.Equal((refreshes + 1, plans, rebuilds), (list.EntryRefreshes, list.PlanRebuilds, list.OrderRebuilds));

        // A card and its label move a little: two placements, no entry read in full, and the calls still hold.
        var placements = list.PlacementRefreshes;
        ((RectTransform)demo.Pictures[9].Transform).AnchoredPosition += new Vector2(1, 0);
        loop.Step(0.016f);
        // Two placements, as the label moves with its card. The one entry refresh in the next
        // check is still that of the colour change.
        Assert.Equal(placements + 2, list.PlacementRefreshes);
        Assert.Equal((refreshes + 1, plans, rebuilds), (list.EntryRefreshes, list.PlanRebuilds, list.OrderRebuilds));
        Assert.Equal(3, list.Batches.Length);
        AssertOrderKeepsEveryOverlap(list);

        // Onto its neighbour: the two cards overlap now, the calls are planned again and keep their order.
        ((RectTransform)demo.Pictures[9].Transform).AnchoredPosition += new Vector2(30, 0);
        loop.Step(0.016f);
        Assert.Equal(plans + 1, list.PlanRebuilds);
        AssertOrderKeepsEveryOverlap(list);
        Assert.True(list.Batches.Length > 3);

        // And back into the open: the calls planned for the overlap still hold, whatever their number.
        ((RectTransform)demo.Pictures[9].Transform).AnchoredPosition -= new Vector2(31, 0);
        loop.Step(0.016f);
        AssertOrderKeepsEveryOverlap(list);

        // The offsets of 1, 30 and -31 add up to zero, so the card is back where it began. Five
        // idle frames from here must refresh nothing, plan nothing and leave the version alone.
        var steady = (list.EntryRefreshes, list.PlacementRefreshes, list.PlanRebuilds, list.Version);
        loop.Run(5, 0.016f);
        Assert.Equal(steady, (list.EntryRefreshes, list.PlacementRefreshes, list.PlanRebuilds, list.Version));
    }

    [Fact]
    public void ClippedEntriesBatchOnlyWithTheirOwnClipAndCulledOnesAreLeftOut()
    {
        AppFacts.ScreenWidth = 400;
        AppFacts.ScreenHeight = 400;
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var texture = new Texture2D(4, 4);
        var mask = Place<RawImage>(root.Transform, new Vector2(-100, 0));
        mask.Texture = texture;
        mask.SceneObject.AddComponent<RectMask>();
        var inside = Place<RawImage>(mask.Transform, new Vector2(10, 10));
        // 300 to the side of a mask that is 50 wide, so it lies wholly outside and is culled. The
        // one at (10, 10) sticks out only in part and is still drawn.
        var outside = Place<RawImage>(mask.Transform, new Vector2(300, 0));
        var free = Place<RawImage>(root.Transform, new Vector2(100, 0));
        inside.Texture = outside.Texture = free.Texture = texture;
        loop.Step(0.016f);
        var list = root.GetComponent<Canvas>()!.DrawList;
        // BatchOrder holds indexes into Entries, in drawing order.
        var drawn = list.BatchOrder.ToArray().Select(i => list.Entries[i].Graphic).ToArray();
        Assert.DoesNotContain(outside, drawn);
        Assert.Equal(3, drawn.Length);
        // The mask's own picture is clipped with its child and shares its call; the unclipped one cannot join.
        Assert.Equal(2, list.Batches.Length);
        Assert.Equal(new Graphic[] { mask, inside }, list.BatchOrder.Slice(0, 2).ToArray().Select(i => list.Entries[i].Graphic));
        AssertOrderKeepsEveryOverlap(list);
    }

    /// <summary>Every visible entry drawn once, calls of one key each, and overlapping entries in hierarchy order.</summary>
    internal static void AssertOrderKeepsEveryOverlap(CanvasDrawList list)
    {
        var entries = list.Entries.ToArray();
        // Maps an entry's index to its place in the drawing order, with -1 for not drawn. An order
        // of 0, 2, 1 gives the positions 0, 2, 1: entry 2 is drawn before entry 1, which is
        // allowed only if the two do not overlap.
        var position = Enumerable.Repeat(-1, entries.Length).ToArray();
        var order = list.BatchOrder.ToArray();
        foreach (var batch in list.Batches.ToArray())
        {
            for (var k = batch.First; k < batch.First + batch.Count; k++)
            {
                Assert.Equal(batch.Key, entries[order[k]].BatchKey);
                // Still -1 here, or the entry would be drawn twice.
                Assert.Equal(-1, position[order[k]]);
                position[order[k]] = k;
            }
        }

        for (var i = 0; i < entries.Length; i++)
        {
            // Holds both ways: a visible entry must be drawn, and a hidden one must not be.
            Assert.Equal(entries[i].IsVisible, position[i] >= 0);
            for (var j = i + 1; j < entries.Length; j++)
            {
                // Entries are in hierarchy order, so i belongs below j. Every pair is compared,
                // about half a million for the 1001 entries of the cards test.
                if (position[i] >= 0 && position[j] >= 0 && entries[i].Bounds.Overlaps(entries[j].Bounds))
                {
                    Assert.True(position[i] < position[j], $"{entries[i].Graphic.Name} overlaps {entries[j].Graphic.Name} and must stay before it");
                }
            }
        }
    }

    private int WithoutReordering(CanvasDrawList list)
    {
        // The switch is static and affects every canvas, so it must be set back even when the step
        // throws.
        CanvasDrawList.ReorderForBatching = false;
        try
        {
            loop.Step(0.016f);
            // The count is taken before the finally block runs, so the step there does not change
            // the result.
            return list.Batches.Length;
        }
        finally
        {
            CanvasDrawList.ReorderForBatching = true;
            // Plans the list again with reordering on, so that the caller goes on with the normal
            // batches.
            loop.Step(0.016f);
        }
    }

    private static T Add<T>(Transform parent, Random random, float maxSize) where T : Graphic
    {
        // Sides from 10 up to 10 + maxSize. Size is drawn before position, and changing the order
        // of these draws would give each seed another scene.
        var size = new Vector2(10 + (float)(random.NextDouble() * maxSize), 10 + (float)(random.NextDouble() * maxSize));
        var g = Place<T>(parent, new Vector2((float)(random.NextDouble() * 400) - 200, (float)(random.NextDouble() * 400) - 200));
        ((RectTransform)g.Transform).SizeDelta = size;
        // The size was set after Place, which would otherwise leave every graphic at 50 by 50.
        return g;
    }

    private static T Place<T>(Transform parent, Vector2 position) where T : Graphic
    {
        var so = new SceneObject(typeof(T).Name, typeof(RectTransform));
        // The object joins its parent before it is placed, so position counts from the parent:
        // under a mask at (-100, 0), a child placed at (10, 10) ends up near (-90, 10).
        so.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = new Vector2(50, 50);
        rt.AnchoredPosition = position;
        return so.AddComponent<T>()!;
    }
}
