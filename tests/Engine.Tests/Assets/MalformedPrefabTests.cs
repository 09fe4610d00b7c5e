/*
 * Feeds broken prefab and scene JSON to the loader and checks that each fault names the file and
 * the place and leaves nothing half built. The Faults cases call PrefabSerializer.Load directly
 * and expect a PrefabFormatException. The other two tests go through Resources.Load and
 * SceneManager.LoadScene, where a fault ends up in res.Errors and the caller gets null or an empty
 * scene.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class MalformedPrefabTests : IDisposable
{
    private const string Spinner = "Engine.Tests.Assets.Spinner";
    private const string Linker = "Engine.Tests.Assets.Linker";
    private readonly EngineLoop loop = new();
    private readonly TempResources res = new();

    public void Dispose() => res.Dispose();

    /// <summary>
    /// Each row is the JSON and a piece of the expected message. Indexes in a path count from zero
    /// and are not ids: the object with id 4 is $.objects[3]. Text that is not valid JSON has no
    /// such path, so that row expects a line and position. Four dollar signs make four braces the
    /// interpolation mark, which leaves runs such as the three closing braces after "ref":2 as
    /// plain JSON.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{"objects":[{"id":1,"name":"A",}""", "line 1, position" },
        { """{"objects":[{"id":1,"name":"A"},{"id":2,"parent":1,"components":[{"type":"No.Such.Type"}]}]}""", "$.objects[1].components[0].type: unknown component type \"No.Such.Type\"" },
        { $$$$"""{"objects":[{"id":1},{"id":2,"parent":1},{"id":3,"parent":1},{"id":4,"parent":2,"components":[{"type":"{{{{Linker}}}}"},{"type":"{{{{Spinner}}}}","fields":{"m_fSpeed":"fast"}}]}]}""", "$.objects[3].components[1].fields.m_fSpeed: expected a number" },
        { $$$$"""{"objects":[{"id":1,"components":[{"type":"{{{{Linker}}}}","fields":{"mood":"Sleepy"}}]}]}""", "$.objects[0].components[0].fields.mood: \"Sleepy\" is not a value of Mood" },
        { $$$$"""{"objects":[{"id":1,"components":[{"type":"{{{{Linker}}}}","fields":{"numbers":[1,"2"]}}]}]}""", "$.objects[0].components[0].fields.numbers[1]: expected a number" },
        { $$$$"""{"objects":[{"id":1,"components":[{"type":"{{{{Linker}}}}","fields":{"entries":[{"value":1.5}]}}]}]}""", "$.objects[0].components[0].fields.entries[0].value: expected a whole number" },
        { $$$$"""{"objects":[{"id":1,"components":[{"id":2,"type":"{{{{Linker}}}}","fields":{"spinner":{"ref":2}}}]}]}""", "fields.spinner.ref: id 2 is a Linker, the field needs a Spinner" },
        { $$$$"""{"objects":[{"id":1,"components":[{"type":"{{{{Linker}}}}","fields":{"target":{"ref":99}}}]}]}""", "fields.target.ref: no object or component in the file has id 99" },
        { """{"objects":[{"id":1},{"id":1,"parent":1}]}""", "$.objects[1].id: id 1 is used twice" },
        { """{"objects":[{"id":1},{"id":2}]}""", "exactly one root" },
        { """{"objects":[{"id":1,"transform":{"type":"Engine.Tests.Assets.Spinner"}}]}""", "$.objects[0].transform.type: Engine.Tests.Assets.Spinner is not a transform type" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultIsReportedWithTheFileAndThePlaceAndNothingIsBuilt(string json, string expected)
    {
        var before = SceneManager.ActiveScene.RootObjects.Count;

        var e = Assert.Throws<PrefabFormatException>(() => PrefabSerializer.Load(json, "Broken/Thing.prefab.json"));

        Assert.StartsWith("Broken/Thing.prefab.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Equal(before, SceneManager.ActiveScene.RootObjects.Count);
        // Inactive objects are included, so a tree that was built but not yet switched on would be
        // found too. Some rows put valid components ahead of the faulty one to make such leftovers
        // possible.
        Assert.Empty(SceneObject.FindObjectsOfType<Component>(includeInactive: true));
    }

    [Fact]
    public void ResourcesLoadOfABrokenTemplateGivesNullAndOneErrorNamingTheFile()
    {
        res.Write("Broken/Thing.prefab.json", $$$$"""{"objects":[{"id":1,"components":[{"type":"{{{{Spinner}}}}","fields":{"m_fSpeed":true}}]}]}""");

        Assert.Null(Resources.Load<Prefab>("Broken/Thing"));

        var error = Assert.Single(res.Errors);
        Assert.Equal("Broken/Thing.prefab.json: $.objects[0].components[0].fields.m_fSpeed: expected a number", error);
    }

    [Fact]
    public void ABrokenSceneFileLeavesTheSceneEmpty()
    {
        // A scene may hold several roots, unlike a prefab. The first one here is valid, so the
        // empty scene below shows that one bad object discards the whole file.
        res.Write("Bad.scene.json", $$$$"""{"objects":[{"id":1,"name":"Good","components":[{"type":"{{{{Spinner}}}}"}]},{"id":2,"name":"Bad","components":[{"type":"Nope"}]}]}""");

        SceneManager.LoadScene("Bad");

        Assert.Empty(SceneManager.ActiveScene.RootObjects);
        Assert.Contains(res.Errors, m => m.StartsWith("Bad.scene.json: $.objects[1].components[0].type", StringComparison.Ordinal));
    }
}
