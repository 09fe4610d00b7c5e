using Engine;

namespace Engine.Tests.Assets;

public sealed class PrefabFuzzRegressionTests
{
    private readonly EngineLoop loop = new();

    // The runtime's type lookup throws for some names even when asked not to; these escaped the loader as an
    // ArgumentException instead of its format error. The first two were found by fuzzing scene files.
    [Theory]
    [InlineData("""{"objects":[{"id":1,"transform":{"type":""}}]}""", "$.objects[0].transform.type")]
    [InlineData("""{"objects":[{"id":1},{"id":3,"parent":1,"components":[{"type":""}]}]}""", "$.objects[1].components[0].type")]
    [InlineData("""{"objects":[{"id":1,"components":[{"type":"Engine.Behaviour, Engine"}]}]}""", "$.objects[0].components[0].type")]
    public void ATypeNameTheRuntimeRefusesIsAnUnknownType(string json, string place)
    {
        var e = Assert.Throws<PrefabFormatException>(() => PrefabSerializer.LoadScene(json, "Fuzz/Found.scene.json"));

        Assert.Equal(place, e.JsonPath);
        Assert.Contains("unknown component type", e.Message);
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }
}
