/*
 * Checks that object trees survive being written to JSON and read back, through PrefabSerializer
 * directly, as prefabs from Resources and as scene files. BuildTree supplies a tree with many
 * kinds of field value and with references up, down and to itself. The tests then check that
 * references in a copy lead into that copy, that former field names still load, and that instances
 * of one prefab share no entries.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class PrefabRoundTripTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly TempResources res = new();

    public void Dispose() => res.Dispose();

    /// <summary>
    /// Builds Root (Linker, Lookup) with Child (Spinner, Linker) below it and the inactive Off
    /// below that. The text file is written first because the note field loads it further down.
    /// </summary>
    private SceneObject BuildTree()
    {
        res.Write("Notes/hello.txt", "hi");
        var root = new SceneObject("Root", typeof(Linker), typeof(Lookup));
        var child = new SceneObject("Child", typeof(Spinner), typeof(Linker));
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var off = new SceneObject("Off");
        off.Transform.SetParent(child.Transform, false);
        off.SetActive(false);
        off.Layer = 5;
        off.Tag = "Player";

        var linker = root.GetComponent<Linker>()!;
        linker.target = off;
        linker.childTransform = child.Transform;
        linker.spinner = child.GetComponent<Spinner>();
        // The list holds the linker itself as well as its peer, so a reader has to resolve
        // references to a component whose fields it is still filling.
        linker.peers = [child.GetComponent<Linker>()!, linker];
        linker.entries = [new Entry { key = "a", value = 1, tint = Color.Red }, new Entry { key = "b", value = -2 }];
        linker.single = new Entry { key = "one", value = 7 };
        linker.mood = Mood.Angry;
        linker.offset = new Vector3(0.1f, -2.5f, 1e-7f);
        linker.turn = Quaternion.Euler(10, 20, 30);
        linker.area = new Rect(1, 2, 3, 4);
        linker.shade = new Color32(1, 2, 3, 4);
        linker.note = Resources.Load<TextAsset>("Notes/hello");
        linker.numbers = [3, 1, 4];
        // A double cannot hold this value exactly, so a detour through floating point would change
        // it.
        linker.big = long.MaxValue;
        linker.label = "Größe «ü» \"q\"";
        linker.flag = true;
        // JSON has no number for NaN, so the value needs another written form.
        linker.Hidden = float.NaN;
        linker.notSaved = 9;
        child.GetComponent<Spinner>()!.m_fSpeed = 4.25f;
        // Points back up at the root and closes a cycle with the root's own references to the
        // child.
        child.GetComponent<Linker>()!.target = root;
        root.GetComponent<Lookup>()!.entries = [new Entry { key = "x", value = 10 }, new Entry { key = "y", value = 20 }];
        return root;
    }

    [Fact]
    public void WritingAndReadingAgainGivesTheSameTreeWithReferencesIntoTheCopy()
    {
        var original = BuildTree();
        var json = PrefabSerializer.Write(original);

        var copy = PrefabSerializer.Load(json, "test.prefab.json");

        // Comparing the two texts covers the fields not checked one by one below, such as turn,
        // area and numbers. A field the writer dropped would be absent from both, which is why the
        // values are also asserted directly.
        Assert.Equal(json, PrefabSerializer.Write(copy));
        Assert.NotSame(original, copy);
        var linker = copy.GetComponent<Linker>()!;
        var child = copy.Transform.GetChild(0).SceneObject;
        var off = child.Transform.GetChild(0).SceneObject;
        // Same, not Equal: a reference that still led into the original tree would fail here.
        Assert.Same(off, linker.target);
        Assert.Same(child.Transform, linker.childTransform);
        Assert.Same(child.GetComponent<Spinner>(), linker.spinner);
        Assert.Same(child.GetComponent<Linker>(), linker.peers[0]);
        Assert.Same(linker, linker.peers[1]);
        Assert.Same(copy, child.GetComponent<Linker>()!.target);
        // An asset is not copied with the tree; the reference resolves to the one object Resources
        // holds for that path.
        Assert.Same(Resources.Load<TextAsset>("Notes/hello"), linker.note);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.False(off.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal((5, "Player"), (off.Layer, off.Tag));
        Assert.Equal(Mood.Angry, linker.mood);
        Assert.Equal(["a", "b"], linker.entries.Select(e => e.key));
        Assert.Equal(Color.Red, linker.entries[0].tint);
        Assert.NotSame(original.GetComponent<Linker>()!.entries[0], linker.entries[0]);
        Assert.Equal(7, linker.single!.value);
        Assert.Equal(long.MaxValue, linker.big);
        Assert.Equal("Größe «ü» \"q\"", linker.label);
        Assert.True(float.IsNaN(linker.Hidden));
        // The original held 9; the copy has the default because the value does not travel through
        // the file.
        Assert.Equal(0, linker.notSaved);
        Assert.Equal(4.25f, child.GetComponent<Spinner>()!.m_fSpeed);
    }

    [Fact]
    public void AfterLoadHookBuildsTheLookupTableBeforeTheComponentWakes()
    {
        var json = PrefabSerializer.Write(BuildTree());

        var lookup = PrefabSerializer.Load(json, "test.prefab.json").GetComponent<Lookup>()!;

        Assert.Equal(new Dictionary<string, int> { ["x"] = 10, ["y"] = 20 }, lookup.Table);
        // The table alone would also look right if it were filled after waking, so the moment is
        // checked separately.
        Assert.True(lookup.TableReadyAtAwake);
    }

    [Theory]
    [InlineData("speed", 2.5f)]
    [InlineData("m_speedOld", 3.5f)]
    public void AFieldSavedUnderAFormerNameStillLoads(string savedName, float value)
    {
        // The invariant culture keeps the decimal point: a culture with a decimal comma would
        // write 2,5 and break the JSON. Of the six braces after the value, four end the
        // interpolation and two belong to the JSON.
        var json = $$$$"""{"objects":[{"id":1,"name":"S","components":[{"type":"Engine.Tests.Assets.Spinner","fields":{"{{{{savedName}}}}":{{{{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}}}]}]}""";

        var spinner = PrefabSerializer.Load(json, "s.prefab.json").GetComponent<Spinner>()!;

        Assert.Equal(value, spinner.m_fSpeed);
    }

    [Fact]
    public void TheCurrentNameWinsOverAFormerOne()
    {
        const string json = """{"objects":[{"id":1,"name":"S","components":[{"type":"Engine.Tests.Assets.Spinner","fields":{"speed":2,"m_fSpeed":9}}]}]}""";

        Assert.Equal(9f, PrefabSerializer.Load(json, "s.prefab.json").GetComponent<Spinner>()!.m_fSpeed);
    }

    [Fact]
    public void InstantiatingALoadedTemplateBuildsANewTreeUnderTheParentEachTime()
    {
        res.Write("Loading/Loading.prefab.json", PrefabSerializer.Write(BuildTree()));
        var canvas = new SceneObject("Canvas");

        var prefab = Resources.Load<Prefab>("Loading/Loading")!;
        var a = EngineObject.Instantiate(prefab, canvas.Transform);
        var b = EngineObject.Instantiate(prefab);

        Assert.Same(prefab, Resources.Load<Prefab>("Loading/Loading"));
        Assert.Same(prefab, Resources.Load("Loading/Loading"));
        Assert.Equal("Root(Clone)", a.Name);
        Assert.Same(canvas.Transform, a.Transform.Parent);
        Assert.Null(b.Transform.Parent);
        // Separate entries mean that changing one instance leaves the other alone.
        Assert.NotSame(a.GetComponent<Linker>()!.entries, b.GetComponent<Linker>()!.entries);
        Assert.Same(a.Transform.GetChild(0), a.GetComponent<Linker>()!.childTransform);
        Assert.True(a.GetComponent<Lookup>()!.TableReadyAtAwake);
    }

    [Fact]
    public void SceneFilesLoadThroughTheSceneManager()
    {
        var first = new SceneObject("First", typeof(Spinner));
        var second = new SceneObject("Second", typeof(Linker));
        // A reference from one root to another, which works only if both roots are written into
        // the same file with ids that do not clash.
        second.GetComponent<Linker>()!.spinner = first.GetComponent<Spinner>();
        res.Write("Scenes/Level.scene.json", PrefabSerializer.WriteScene([first, second]));

        Assert.True(SceneManager.LoadScene("Scenes/Level"));

        Assert.Equal("Scenes/Level", SceneManager.ActiveScene.Name);
        // The list is exact, so a root left over from before the load would fail it.
        Assert.Equal(["First", "Second"], SceneManager.ActiveScene.RootObjects.Select(r => r.Name));
        var roots = SceneManager.ActiveScene.RootObjects;
        Assert.Same(roots[0].GetComponent<Spinner>(), roots[1].GetComponent<Linker>()!.spinner);
    }
}
