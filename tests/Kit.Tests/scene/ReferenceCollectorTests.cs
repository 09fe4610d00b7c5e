/*
 * Exercises a collector that maps string keys to engine objects: loading, lookups, typed reads,
 * child search and key order. Tests that need chosen entries go through Loaded, which fills the
 * list and then loads it, because lookups answer from what the last load built and not from the
 * list itself. The template test takes its collector from the demo scene after one stepped frame
 * instead.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kit.Tests.Scene;

public class ReferenceCollectorTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Adds the entries in the order given, so a test can repeat a key on purpose, and loads them
    /// before returning. With no arguments the collector is loaded empty, which is enough for
    /// FindChild.
    /// </summary>
    private static ReferenceCollector Loaded(params (string Key, EngineObject? Obj)[] entries)
    {
        var rc = new SceneObject("collector").AddComponent<ReferenceCollector>()!;
        foreach (var (key, obj) in entries)
        {
            rc.m_listReference.Add(new ReferenceCollectorData(key, obj));
        }

        Load(rc);
        return rc;
    }

    private static void Load(ReferenceCollector rc) => rc.OnFieldsLoaded();

    [Fact]
    public void TheFirstEntryOfARepeatedKeyWinsAlsoAfterSortingUntilTheNextLoad()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var rc = Loaded(("b", first), ("a", new SceneObject("other")), ("b", second));

        Assert.Same(first, rc.GetObject("b"));
        // Sorting reorders the list in place but does not rebuild the lookup, so "b" must still
        // give the object that came first at load time, wherever the two "b" entries now stand.
        rc.SortReference();
        Assert.Equal(new[] { "a", "b", "b" }, rc.m_listReference.Select(d => d.key));
        Assert.Same(first, rc.GetObject("b"));

        // Entries added in code count only once the data is loaded again.
        rc.m_listReference.Insert(0, new ReferenceCollectorData("late", first));
        Assert.False(rc.HasReference("late"));
        Load(rc);
        Assert.Same(first, rc.GetObject("late"));
    }

    [Fact]
    public void LoadingACopyOfTheTemplateBuildsItsTableOverTheCopiedParts()
    {
        var demo = new SceneUtilitiesDemo();
        demo.Build();
        loop.Step(0.02f);

        var title = demo.Collector.GetComponent<RichText>("title")!;
        Assert.Equal("Found by key", title.Content);
        Assert.True(title.Transform.IsChildOf(demo.Collector.Transform));
        Assert.Equal("OK", demo.Collector.GetComponent<RichText>("ok")!.Content);
        Assert.Equal("Looping: -1 s\nBurst: 3 s\nTimed: 5.5 s", demo.Durations.Content);
    }

    [Fact]
    public void LookupsAnswerNoneForMissingKeysAndComponentsAndCastOnlyInTheTypedForms()
    {
        var holder = new SceneObject("holder", typeof(MeshFilter));
        var filter = holder.GetComponent<MeshFilter>()!;
        var mesh = new Mesh();
        var rc = Loaded(("so", holder), ("component", filter), ("asset", mesh), ("empty", null));

        Assert.Same(filter, rc.GetComponent("so", typeof(MeshFilter)));
        Assert.Same(filter, rc.GetComponent<MeshFilter>("so"));
        Assert.Null(rc.GetComponent<MeshRenderer>("so"));
        // Only an entry that is a scene object is searched for components. This key holds the very
        // MeshFilter asked for, yet the answer is null, as it is for an asset or an unknown key.
        Assert.Null(rc.GetComponent("component", typeof(MeshFilter)));
        Assert.Null(rc.GetComponent("asset", typeof(MeshFilter)));
        Assert.Null(rc.GetComponent("missing", typeof(MeshFilter)));

        // The untyped form ignores its type; the typed form casts.
        Assert.Same(mesh, rc.Get("asset", typeof(Transform)));
        Assert.Same(mesh, rc.Get<Mesh>("asset"));
        Assert.Null(rc.Get<Mesh>("missing"));
        // The key exists but holds a scene object, so the typed read throws; null is kept for a
        // key that is missing.
        Assert.Throws<InvalidCastException>(() => rc.Get<Mesh>("so"));

        // HasReference asks whether the key is present, HasObject whether a live object stands
        // behind it, so a null entry separates the two.
        Assert.True(rc.HasReference("empty"));
        Assert.False(rc.HasObject("empty"));
        Assert.False(rc.HasReference("missing"));
    }

    [Fact]
    public void ADestroyedObjectKeepsItsKeyButCountsAsAbsent()
    {
        var gone = new SceneObject("gone");
        var rc = Loaded(("gone", gone));
        Assert.True(rc.HasObject("gone"));

        EngineObject.DestroyImmediate(gone);

        Assert.True(rc.HasReference("gone"));
        Assert.False(rc.HasObject("gone"));
        // Assert.Null tests the plain reference, so the lookup has to hand back a real null and
        // not the destroyed object.
        Assert.Null(rc.GetObject("gone"));
    }

    [Theory]
    // Path of the expected match (child indices), or null for none.
    [InlineData("target", "0/0")]
    [InlineData("b", "1")]
    [InlineData("root", null)]
    [InlineData("TARGET", null)]
    [InlineData("deep", "0/1/0")]
    public void FindChildSearchesDepthFirstInChildOrderBelowTheParent(string name, string? path)
    {
        // root: a (target, c (deep)), b (target)
        var root = new SceneObject("root");
        SceneObject Child(SceneObject parent, string n)
        {
            var so = new SceneObject(n);
            so.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return so;
        }

        var a = Child(root, "a");
        Child(a, "target");
        var c = Child(a, "c");
        Child(c, "deep");
        var b = Child(root, "b");
        Child(b, "target");
        var rc = Loaded();

        // The parent itself is not a candidate, which is why "root" gives null, and names match by
        // exact case, which is why "TARGET" does too.
        var found = rc.FindChild(root.Transform, name);

        if (path is null)
        {
            Assert.Null(found);
            return;
        }

        var expected = root.Transform;
        // Walks the child indices down from the root: "0/1/0" goes to a, then c, then deep.
        // Comparing transforms and not names tells the two "target" objects apart.
        foreach (var i in path.Split('/').Select(int.Parse))
        {
            expected = expected.GetChild(i);
        }

        Assert.Same(expected, found);
    }

    [Fact]
    public void TheComparerOrdersKeysByCodeUnit()
    {
        var list = new[] { "b", "B", "a", "_", "é", "Z" }.Select(k => new ReferenceCollectorData(k, null)).ToList();
        list.Sort(new ReferenceCollectorDataComparer());
        // The code units rise as B 66, Z 90, _ 95, a 97, b 98, é 233. A culture-aware order would
        // put a before B, so this pins an ordinal comparison.
        Assert.Equal(new[] { "B", "Z", "_", "a", "b", "é" }, list.Select(d => d.key));
    }
}
