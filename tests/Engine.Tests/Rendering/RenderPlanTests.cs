/*
 * Checks which renderers a camera draws, in what order, and how renderers learn that they are
 * seen. MakeCamera puts a camera at z = -10 looking along +z, and Cube places named cubes around
 * it. RenderPlan.Cull answers for one camera, already sorted. RenderPlan.Build covers the enabled
 * cameras, and its ApplyVisibility compares with the previous state and notifies handlers such as
 * Watcher of changes.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderPlanTests
{
    private readonly EngineLoop loop = new();

    private static Camera MakeCamera()
    {
        var so = new SceneObject("Camera", typeof(Camera));
        so.Transform.Position = new Vector3(0f, 0f, -10f);
        return so.GetComponent<Camera>()!;
    }

    private static MeshRenderer Cube(string name, Vector3 position, int layer = 0)
    {
        var so = Primitive.Create(PrimitiveType.Cube, name);
        so.Transform.Position = position;
        so.Layer = layer;
        return so.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Keeps the callbacks in order of arrival, so that a repeated or missing one shows in the
    /// final comparison.
    /// </summary>
    private sealed class Watcher : Component, IVisibilityHandler
    {
        public List<string> Events { get; } = new();

        public void OnBecameVisible() => Events.Add("visible");

        public void OnBecameInvisible() => Events.Add("invisible");
    }

    [Fact]
    public void ACameraDrawsOnlyTheLayersOfItsCullingMaskAndWhatIsInsideItsFrustum()
    {
        var camera = MakeCamera();
        var onDefault = Cube("default", Vector3.Zero);
        var onUi = Cube("ui", new Vector3(1f, 0f, 0f), LayerMask.NameToLayer("UI"));
        // The camera stands at z = -10 and looks towards +z, so z = -20 is at its back.
        var behind = Cube("behind", new Vector3(0f, 0f, -20f));
        var farAside = Cube("aside", new Vector3(100f, 0f, 0f));
        var hidden = Cube("inactive", Vector3.Zero);
        hidden.SceneObject.SetActive(false);

        Assert.Equal(new[] { onDefault, onUi }, RenderPlan.Cull(camera));
        // GetMask returns layer bits, whereas NameToLayer above returns the layer's index; a mask
        // of 0 then selects nothing.
        camera.CullingMask = LayerMask.GetMask("UI");
        Assert.Equal(new[] { onUi }, RenderPlan.Cull(camera));
        camera.CullingMask = 0;
        Assert.Empty(RenderPlan.Cull(camera));
        Assert.NotNull(behind);
        Assert.NotNull(farAside);
    }

    [Fact]
    public void DrawOrderFollowsQueueThenSortingGroupThenSortingThenDistanceForTransparentObjects()
    {
        var camera = MakeCamera();
        var plain = Cube("plain", Vector3.Zero);
        var later = Cube("later", Vector3.Zero);
        later.SortingOrder = 5;
        var mask = Cube("mask", Vector3.Zero);
        mask.SharedMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.StencilWrite)!);
        var near = Cube("glass-near", new Vector3(0f, 0f, -3f));
        var far = Cube("glass-far", new Vector3(0f, 0f, 3f));
        // Queue 3000 has these two sorted as transparent, back to front, although the shader is
        // the plain textured one. The far cube is 13 units from the camera and the near one 7, so
        // far comes first despite being created second.
        var glass = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!) { RenderQueue = 3000 };
        near.SharedMaterial = glass;
        far.SharedMaterial = glass;
        var group = new SceneObject("group", typeof(SortingGroup));
        // The group's order places its members among the other renderers: -1 comes before plain at
        // 0, and the member's own 100 does not push it behind them.
        group.GetComponent<SortingGroup>()!.SortingOrder = -1;
        var grouped = Cube("grouped", Vector3.Zero);
        grouped.SortingOrder = 100;
        grouped.Transform.SetParent(group.Transform);

        var names = RenderPlan.Cull(camera).Select(r => r.Name).ToArray();
        Assert.Equal(new[] { "mask", "grouped", "plain", "later", "glass-far", "glass-near" }, names);
    }

    [Fact]
    public void RenderersHearWhenCamerasStartAndStopDrawingThem()
    {
        var camera = MakeCamera();
        var cube = Cube("cube", Vector3.Zero);
        var watcher = cube.SceneObject.AddComponent<Watcher>()!;

        RenderPlan.Build().ApplyVisibility();
        // Nothing has changed since the last call, so no second event may be raised.
        RenderPlan.Build().ApplyVisibility();
        Assert.True(cube.IsVisible);
        cube.Transform.Position = new Vector3(0f, 0f, -50f);
        RenderPlan.Build().ApplyVisibility();
        Assert.False(cube.IsVisible);
        // The cube returns to a place the camera would see, but with no enabled camera it stays
        // invisible and no further event is due.
        camera.Enabled = false;
        cube.Transform.Position = Vector3.Zero;
        RenderPlan.Build().ApplyVisibility();

        Assert.Equal(new[] { "visible", "invisible" }, watcher.Events);
    }
}
