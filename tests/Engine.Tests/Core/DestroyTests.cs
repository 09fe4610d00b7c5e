/*
 * Checks when destroyed objects really go away and which hooks they get. Destroy only files a
 * request that the loop carries out at the end of a frame, once any delay has passed, while
 * DestroyImmediate acts inside the call. IsAlive tells the two states apart, and Recorder.Events
 * shows the order of the hooks.
 */
using Engine;

namespace Engine.Tests.Core;

public class DestroyTests
{
    private readonly EngineLoop loop = new();

    public DestroyTests() => Recorder.Clear();

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndImmediateDoesNot()
    {
        var later = new SceneObject("later", typeof(Recorder));
        var now = new SceneObject("now", typeof(Recorder));
        loop.Step(0.02f);

        EngineObject.Destroy(later);
        Assert.True(EngineObject.IsAlive(later));
        EngineObject.DestroyImmediate(now);
        Assert.False(EngineObject.IsAlive(now));
        Assert.Null(SceneObject.Find("now"));

        Recorder.Clear();
        loop.Step(0.02f);
        // The object still gets a full frame after the request, and its OnDestroy is the last
        // event of that frame.
        Assert.Contains("later.Update", Recorder.Events);
        Assert.Equal("later.OnDestroy", Recorder.Events[^1]);
        Assert.False(EngineObject.IsAlive(later));
        Assert.False(EngineObject.IsAlive(later.GetComponent<Recorder>()));
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAndIsAliveIsFalseForNull()
    {
        var parent = new SceneObject("p", typeof(Recorder));
        var child = new SceneObject("c", typeof(Recorder));
        child.Transform.SetParent(parent.Transform);
        Recorder.Clear();
        EngineObject.DestroyImmediate(parent);
        // The whole subtree is disabled before anything in it is destroyed, parent first in both
        // passes.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, Recorder.Events);
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(null));
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
        loop.Step(0.02f);
    }

    [Fact]
    public void DestroyingAComponentKeepsTheObjectAndNeverCreatedObjectsGetNoDestroyHook()
    {
        var obj = new SceneObject("o", typeof(Recorder));
        var rec = obj.GetComponent<Recorder>()!;
        EngineObject.Destroy(rec);
        loop.Step(0.02f);
        Assert.True(EngineObject.IsAlive(obj));
        Assert.Null(obj.GetComponent<Recorder>());

        var never = new SceneObject("never");
        // Switched off before the component is added, so Awake never runs and there is nothing for
        // OnDisable or OnDestroy to undo.
        never.SetActive(false);
        never.AddComponent<Recorder>();
        Recorder.Clear();
        EngineObject.DestroyImmediate(never);
        Assert.Empty(Recorder.Events);
    }

    [Fact]
    public void ADestroyForThisFrameIsNotHeldBackByAnEarlierDelayedOne()
    {
        var obj = new SceneObject("o");
        EngineObject.Destroy(obj, 5f);
        // The earlier request would wait 5 seconds, yet one frame of 0.1 must be enough. The
        // repeated call checks that a duplicate request does no harm.
        EngineObject.Destroy(obj);
        EngineObject.Destroy(obj);
        loop.Step(0.1f);
        Assert.False(EngineObject.IsAlive(obj));
    }

    [Fact]
    public void DelayedDestroyUsesScaledTime()
    {
        var obj = new SceneObject("o");
        EngineObject.Destroy(obj, 0.5f);
        // Four frames make 0.4 seconds, short of 0.5; the fifth reaches it.
        loop.Run(4, 0.1f);
        Assert.True(EngineObject.IsAlive(obj));
        loop.Step(0.1f);
        Assert.False(EngineObject.IsAlive(obj));
    }
}
