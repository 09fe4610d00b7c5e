/*
 * Checks which hooks run, and in what order, when objects are switched on or off or moved under
 * another parent. Recorder components add strings such as "root.OnDisable" to the static
 * Recorder.Events, which the tests compare with the expected list. Hooks run inside the SetActive,
 * SetParent or AddComponent call itself, so no frame is stepped. Setup triggers hooks too, which
 * is why the list is often cleared just before the call being tested.
 */
using Engine;

namespace Engine.Tests.Core;

public class ActivationTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// The event list is static and outlives a test, while xUnit makes a new instance for each one,
    /// so it is emptied here.
    /// </summary>
    public ActivationTests() => Recorder.Clear();

    /// <summary>
    /// Builds root with the children "child" and "off", and "grand" below "child". Only "off" is
    /// switched off itself. The events of the setup are cleared before returning.
    /// </summary>
    private static (SceneObject Root, SceneObject Child, SceneObject Grandchild, SceneObject Off) Tree()
    {
        var root = new SceneObject("root", typeof(Recorder));
        var child = new SceneObject("child", typeof(Recorder));
        child.Transform.SetParent(root.Transform);
        var grandchild = new SceneObject("grand", typeof(Recorder));
        grandchild.Transform.SetParent(child.Transform);
        var off = new SceneObject("off", typeof(Recorder));
        off.Transform.SetParent(root.Transform);
        off.SetActive(false);
        Recorder.Clear();
        return (root, child, grandchild, off);
    }

    [Fact]
    public void DeactivatingASubtreeDisablesEveryActiveBehaviourInsideTheCall()
    {
        var (root, child, grand, off) = Tree();
        // Switches off the component, not its object, so "grand" below it stays active and still
        // gets its OnDisable.
        child.GetComponent<Recorder>()!.Enabled = false;
        Recorder.Clear();

        root.SetActive(false);

        // The disabled behaviour and the already inactive object get no hook.
        Assert.Equal(new[] { "root.OnDisable", "grand.OnDisable" }, Recorder.Events);
        Assert.False(grand.ActiveInHierarchy);
        Assert.True(grand.ActiveSelf);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void ActivatingRunsCreationOnceAndEnableEachTime()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", typeof(Recorder));
        Recorder.Clear();
        // "c" was created while active, so its Awake has already run and the move only disables
        // it.
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Events);

        var late = new SceneObject("late");
        late.SetActive(false);
        late.AddComponent<Recorder>();
        late.Transform.SetParent(parent.Transform);
        // The object's own switch is now on, but its parent is still inactive, so Awake has to
        // wait until the parent is activated.
        late.SetActive(true);
        Recorder.Clear();

        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable", "late.Awake", "late.OnEnable" }, Recorder.Events);

        Recorder.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "late.OnDisable", "c.OnEnable", "late.OnEnable" }, Recorder.Events);
    }

    [Fact]
    public void ADisabledBehaviourIsCreatedButNotEnabled()
    {
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var rec = obj.AddComponent<Recorder>()!;
        rec.Enabled = false;
        obj.SetActive(true);
        Assert.Equal(new[] { "o.Awake" }, Recorder.Events);
        rec.Enabled = true;
        Assert.Equal(new[] { "o.Awake", "o.OnEnable" }, Recorder.Events);
        Assert.True(rec.IsActiveAndEnabled);
    }

    /// <summary>
    /// Switches Target back on from within its own OnDisable. The test sets Target to the very
    /// object that holds this component.
    /// </summary>
    private sealed class DeactivatesSibling : Behaviour
    {
        public SceneObject? Target;

        protected override void OnDisable() => Target?.SetActive(true);
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var obj = new SceneObject("o", typeof(Recorder));
        Recorder.Clear();
        obj.Transform.SetParent(inactive.Transform);
        // A null parent puts the object back at the top level, away from the inactive parent.
        obj.Transform.SetParent(null);
        Assert.Equal(new[] { "o.OnDisable", "o.OnEnable" }, Recorder.Events);
    }

    [Fact]
    public void AHookThatReactivatesDuringDeactivationLeavesAConsistentState()
    {
        var obj = new SceneObject("o");
        var hook = obj.AddComponent<DeactivatesSibling>()!;
        hook.Target = obj;
        obj.SetActive(false);
        // The re-activation inside the disable hook wins; the object ends active with its hook enabled.
        Assert.True(obj.ActiveSelf);
        Assert.True(obj.ActiveInHierarchy);
        Assert.True(hook.IsActiveAndEnabled);
    }
}
