/*
 * Checks scene loading, objects kept across loads, and lookup by name or path. Scenes are
 * registered under a name with a callback that builds their content. A load asked for between
 * frames takes effect at once, while one asked for during a frame waits for the end of that frame.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void LoadingASceneDestroysTheOldObjectsExceptKeptOnes()
    {
        SceneManager.Register("next", scene => new SceneObject("fresh"));
        var old = new SceneObject("old");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        SceneObject.DontDestroyOnLoad(kept);

        Assert.True(SceneManager.LoadScene("next"));

        Assert.False(EngineObject.IsAlive(old));
        Assert.True(EngineObject.IsAlive(kept));
        // The child was never marked itself; it survives because its parent was.
        Assert.True(EngineObject.IsAlive(keptChild));
        Assert.Equal("next", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Same(keptChild, SceneObject.Find("keptChild"));
        Assert.Same(keptChild, SceneObject.Find("kept/keptChild"));
    }

    private sealed class LoadsScene : Behaviour
    {
        /// <summary>
        /// Runs in the middle of a frame, while the scene it asks to replace is still being
        /// updated.
        /// </summary>
        protected override void Update() => SceneManager.LoadScene("next");
    }

    [Fact]
    public void ALoadAskedForInsideAFrameHappensAtItsEnd()
    {
        SceneManager.Register("next", _ => { });
        var loader = new SceneObject("loader", typeof(LoadsScene));
        loop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(loader));
        Assert.Equal("next", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void FindSkipsInactiveObjectsAndUnknownScenesAreRefused()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        Assert.Null(SceneObject.Find("hidden"));
        // The hidden object still exists, and its Transform is the only one, so Find returned null
        // because of the inactive state and not because the object was gone.
        Assert.Single(SceneObject.FindObjectsOfType<Transform>(includeInactive: true));
        Assert.False(SceneManager.LoadScene("missing"));
        // A refused load must leave the current scene's objects alone.
        Assert.True(EngineObject.IsAlive(hidden));
    }
}
