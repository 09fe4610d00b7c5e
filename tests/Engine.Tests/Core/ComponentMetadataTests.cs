/*
 * Checks that attributes on component classes are obeyed when components are added and when frames
 * run. The private classes below exist to carry those attributes, and the two with an Updates
 * counter show whether Update was called. Adding happens inside AddComponent or the SceneObject
 * constructor, while the edit mode rule needs frames from the loop.
 */
using Engine;

namespace Engine.Tests.Core;

public class ComponentMetadataTests
{
    private readonly EngineLoop loop = new();

    [DisallowMultipleComponent]
    private class Single : Behaviour
    {
    }

    private sealed class DerivedSingle : Single
    {
    }

    private sealed class OtherSingle : Single
    {
    }

    private sealed class Needed : Behaviour
    {
    }

    [RequireComponent(typeof(Needed))]
    private sealed class Needy : Behaviour
    {
    }

    [ExecuteInEditMode]
    private sealed class EditorAware : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class PlayOnly : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void AtMostOneIsEnforcedAlsoForDerivedTypes()
    {
        var obj = new SceneObject("o");
        Assert.NotNull(obj.AddComponent<Single>());
        // A refused component gives null rather than an exception.
        Assert.Null(obj.AddComponent<Single>());
        Assert.Null(obj.AddComponent<DerivedSingle>());
        Assert.Single(obj.GetComponents<Single>());

        // Declared on the base, the rule covers the whole family: two different kinds of it do not share an object.
        var other = new SceneObject("other");
        Assert.NotNull(other.AddComponent<DerivedSingle>());
        Assert.Null(other.AddComponent<OtherSingle>());
    }

    [Fact]
    public void RequiredComponentsAreAddedFirstAndOnlyWhenMissing()
    {
        var obj = new SceneObject("o");
        obj.AddComponent<Needy>();
        // The second Needy finds a Needed already present, so there is still just one; index 1
        // checks that it went in ahead of them.
        obj.AddComponent<Needy>();
        Assert.Single(obj.GetComponents<Needed>());
        Assert.IsType<Needed>(obj.Components[1]);
    }

    [Fact]
    public void EditModeRunsOnlyComponentsMarkedForIt()
    {
        // This setting is shared by all tests, so the finally block must put it back even when an
        // assertion fails.
        AppFacts.IsPlaying = false;
        try
        {
            var obj = new SceneObject("o", typeof(EditorAware), typeof(PlayOnly));
            loop.Run(3, 0.02f);
            Assert.Equal(3, obj.GetComponent<EditorAware>()!.Updates);
            Assert.Equal(0, obj.GetComponent<PlayOnly>()!.Updates);
        }
        finally
        {
            AppFacts.IsPlaying = true;
        }
    }
}
