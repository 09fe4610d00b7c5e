/*
 * Builds small scenes to check how unit managers register themselves in a static list, how each
 * one gathers the renderer parts below it, and how a part's visibility starts from a camera test
 * and then follows drawing notifications. A test sets up its objects with MainCamera, NewUnit and
 * NewPart, then calls Frame to let pending starts and notifications happen. Registration takes
 * effect without a frame, while part lists are only relied on after one. Because the registry is
 * static, its exact counts hold only if no managers are left over from another test.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Scene;

/// <summary>The registry of unit managers, their part lists and the parts' view tests and visibility.</summary>
public class UnitVisibilityTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case steps its own loop.
    /// </summary>
    private readonly EngineLoop loop = new();

    // Headless frames draw nothing, so the visibility a renderer would report is planned from the scene here.
    private void Frame()
    {
        // The step comes first so that the plan is built from the positions the scripts have set
        // in this frame.
        loop.Step(Dt);
        RenderPlan.Build().ApplyVisibility();
    }

    private static Camera MainCamera(Vector3 position, bool orthographic)
    {
        // The tag marks the camera that the one-argument IsInView has to find by itself.
        var go = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        var cam = go.GetComponent<Camera>()!;
        cam.Orthographic = orthographic;
        // A fixed aspect of 1 makes the view as wide as it is high, so the horizontal limits in
        // the tests don't depend on a screen size.
        cam.Aspect = 1f;
        return cam;
    }

    private static UnitManager NewUnit(string name, Vector3 position, int parts)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>();
        var unit = root.AddComponent<UnitManager>()!;
        for (var i = 0; i < parts; i++)
        {
            // Parts are added when the manager is already active, so a test needs a Frame before
            // it reads listUnitRenderers.
            NewPart(root.Transform, name + " part " + i);
        }

        return unit;
    }

    private static UnitRenderer NewPart(Transform parent, string name)
    {
        var part = Primitive.Create(PrimitiveType.Cube, name);
        // Keeping the local position puts the part exactly at its unit. This must precede adding
        // UnitRenderer, whose isVisible is already set from the view test when no frame has run
        // yet.
        part.Transform.SetParent(parent, worldPositionStays: false);
        return part.AddComponent<UnitRenderer>()!;
    }

    [Fact]
    public void TheDemoUnitsAreRegisteredWithTheirPartsAndOnlyTheOneBeforeTheCameraIsVisible()
    {
        new UnitVisibilityDemo().Build();
        Frame();
        Frame();
        // Single throws when a demo name is missing or registered twice, and the array follows the
        // order of UnitNames, which the indexes below depend on.
        var units = UnitVisibilityDemo.UnitNames.Select(n => UnitManager.listUnitManagers.Single(m => m.SceneObject.Name == n)).ToArray();
        Assert.Equal(3, UnitManager.listUnitManagers.Count);
        Assert.All(units, u => Assert.Equal(2, u.listUnitRenderers.Count));
        Assert.All(units, u => Assert.True(u.HasCollider() && u.HasRenderer()));
        Assert.True(units[0].HasVisibleRenderer());
        Assert.False(units[2].HasVisibleRenderer());
        Assert.Equal("Body", units[0].mainUnitRenderer!.SceneObject.Name);

        // The drifting unit leaves the view and comes back as it swings.
        var seen = new HashSet<bool>();
        // 250 frames of 0.02 make 5 seconds of swinging; the set can hold only true and false, so
        // a count of 2 means both states occurred.
        for (var i = 0; i < 250; i++)
        {
            Frame();
            seen.Add(units[1].HasVisibleRenderer());
        }

        Assert.Equal(2, seen.Count);
        Assert.Contains("visible", SceneObject.Find("Canvas/Status 0")!.GetComponent<Engine.UI.RichText>()!.Content);
    }

    /// <summary>
    /// The orthographic cases put the edge 5 units from the centre: x = 5 lies on it and counts as
    /// inside, while 5.01 falls just outside. A point behind the camera, or at zero depth in
    /// perspective, is out of view even though it is centred.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 5f, true)]
    [InlineData(true, 5f, 0f, 5f, true)]
    [InlineData(true, -5f, -5f, 5f, true)]
    [InlineData(true, 5.01f, 0f, 5f, false)]
    [InlineData(true, 0f, 0f, -5f, false)]
    [InlineData(false, 0f, 0f, -5f, false)]
    [InlineData(false, 0f, 0f, 5f, true)]
    [InlineData(false, 0f, 0f, 0f, false)]
    public void APointIsInViewWhenInFrontAndInsideTheViewportEdgesIncluded(bool orthographic, float x, float y, float z, bool expected)
    {
        var cam = MainCamera(Vector3.Zero, orthographic);
        var part = NewPart(new SceneObject("unit").Transform, "part");
        // The point alone decides, not the part's own position, and finding the main camera must
        // give the same answer as passing it.
        Assert.Equal(expected, part.IsInView(new Vector3(x, y, z)));
        Assert.Equal(expected, part.IsInView(new Vector3(x, y, z), cam));
    }

    [Fact]
    public void WithoutACameraNothingIsInView()
    {
        var part = NewPart(new SceneObject("unit").Transform, "part");
        Assert.False(part.IsInView(new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void VisibilityStartsFromTheViewTestAndThenFollowsTheNotifications()
    {
        // Seen from z = -10, a unit at z = 0 is 10 in front of the camera and one at z = -50 is 40
        // behind it.
        MainCamera(new Vector3(0f, 0f, -10f), orthographic: false);
        var unit = NewUnit("unit", Vector3.Zero, 1);
        var part = unit.GetComponentInChildren<UnitRenderer>()!;
        Assert.True(part.isVisible);

        // The view test is only a first guess: the renderer has not been drawn yet, so nothing is told until
        // it has been drawn once and then no longer is.
        unit.Transform.Position = new Vector3(0f, 0f, -50f);
        Frame();
        Assert.True(part.isVisible);
        unit.Transform.Position = Vector3.Zero;
        Frame();
        unit.Transform.Position = new Vector3(0f, 0f, -50f);
        Frame();
        Assert.False(part.isVisible);
        Assert.False(unit.HasVisibleRenderer());

        unit.Transform.Position = Vector3.Zero;
        Frame();
        Assert.True(unit.HasVisibleRenderer());
    }

    [Fact]
    public void InactivePartsAreNeverVisibleEvenWithTheirFlagSet()
    {
        MainCamera(new Vector3(0f, 0f, -10f), orthographic: false);
        var unit = NewUnit("unit", Vector3.Zero, 2);
        Frame();
        Assert.True(unit.HasVisibleRenderer());
        foreach (var part in unit.listUnitRenderers)
        {
            part!.OnBecameVisible();
            part.renderer!.Enabled = true;
            part.SceneObject.SetActive(false);
            // Repeated after deactivation, so that even if switching off cleared the flag it is
            // set again, and only the inactive object can make the answer false.
            part.OnBecameVisible();
        }

        // HasRenderer asks whether a renderer exists, so inactive parts still count here.
        Assert.True(unit.HasRenderer());
        Assert.False(unit.HasVisibleRenderer());
    }

    [Fact]
    public void APartAddedAfterTheUnitStartedJoinsItsListWhenItStarts()
    {
        var unit = NewUnit("unit", Vector3.Zero, 1);
        Frame();
        Assert.Single(unit.listUnitRenderers);

        var late = NewPart(unit.Transform, "late");
        // Adding the component does not join the list yet; the part's start in the next frame
        // does.
        Assert.Single(unit.listUnitRenderers);
        Frame();
        Assert.Equal(2, unit.listUnitRenderers.Count);
        Assert.Contains(late, unit.listUnitRenderers);
        Assert.Same(unit, late.unitManager);
    }

    [Fact]
    public void CollectingTakesInactivePartsOnceAndLeavesThoseOfANestedUnit()
    {
        var unit = NewUnit("outer", Vector3.Zero, 1);
        var hidden = NewPart(unit.Transform, "hidden");
        // Switched off before its first frame, this part never starts, so it can reach the list
        // only through the unit's own collecting.
        hidden.SceneObject.SetActive(false);
        var inner = NewUnit("inner", Vector3.Zero, 1);
        inner.Transform.SetParent(unit.Transform);
        Frame();

        // Both calls meet parts that are already listed and must not add them again: the count
        // stays at 2, the unit's own part and the hidden one.
        unit.CollectUnitRenderer(unit.listUnitRenderers[0]);
        unit.CollectUnitRenderers();
        Assert.Equal(2, unit.listUnitRenderers.Count);
        Assert.Contains(hidden, unit.listUnitRenderers);
        Assert.Single(inner.listUnitRenderers);
        Assert.DoesNotContain(inner.listUnitRenderers[0], unit.listUnitRenderers);

        unit.DiscardUnitRenderer(hidden);
        // Discarding a part that is no longer listed does nothing.
        unit.DiscardUnitRenderer(hidden);
        Assert.Single(unit.listUnitRenderers);
    }

    [Fact]
    public void TheRegistryHoldsExactlyTheEnabledManagers()
    {
        var a = NewUnit("a", Vector3.Zero, 0);
        var b = NewUnit("b", Vector3.Zero, 0);
        Assert.Equal(new[] { a, b }, UnitManager.listUnitManagers);

        a.Enabled = false;
        Assert.Equal(new[] { b }, UnitManager.listUnitManagers);
        // Re-enabling puts a behind b, and the second assignment changes nothing, so a is listed
        // once. Deactivating b's object then removes b although its own Enabled was not touched.
        a.Enabled = true;
        a.Enabled = true;
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { a }, UnitManager.listUnitManagers);

        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Empty(UnitManager.listUnitManagers);
    }

    [Fact]
    public void MissingPiecesGiveFalseAnswers()
    {
        var root = new SceneObject("bare");
        var unit = root.AddComponent<UnitManager>()!;
        // This object has no renderer beside the part, so having a UnitRenderer alone is not
        // enough for HasRenderer.
        var noRenderer = new SceneObject("part").AddComponent<UnitRenderer>()!;
        noRenderer.Transform.SetParent(root.Transform);
        Frame();
        Assert.False(unit.HasCollider());
        Assert.Null(unit.collider);
        Assert.False(unit.HasRenderer());
        Assert.False(unit.HasVisibleRenderer());

        var nested = new SceneObject("collider child", typeof(BoxCollider));
        nested.Transform.SetParent(root.Transform);
        nested.SetActive(false);
        // The earlier false answer is not kept: the search runs again and also finds a collider on
        // an inactive child.
        Assert.True(unit.HasCollider());
    }
}
