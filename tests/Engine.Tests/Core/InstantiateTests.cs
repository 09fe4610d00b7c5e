/*
 * Checks what EngineObject.Instantiate makes from a scene object or from a component. A test fills
 * an original, copies it and compares the two: references into the copied tree must lead into the
 * copy, references to outside objects must stay as they are, and plain data must be duplicated.
 * xUnit creates the class anew for each test, so each one starts with its own EngineLoop.
 */
using Engine;

namespace Engine.Tests.Core;

public class InstantiateTests
{
    private readonly EngineLoop loop = new();

    [Serializable]
    public class Settings
    {
        public int Level = 1;
        public List<string> Tags = new();
    }

    private sealed class Holder : Behaviour
    {
        public SceneObject? Inside;
        public Holder? Peer;
        public SceneObject? Outside;
        public Settings Config = new();
        public float[] Values = Array.Empty<float>();
        [SerializeField]
        private int secret;
        /// <summary>
        /// Left out of serialization, so a copy counts its own Awake calls from zero; a count
        /// carried over from an original that had already woken would give 2, not 1.
        /// </summary>
        [NonSerialized]
        public int AwakeCount;
        [NonSerialized]
        public int SeenLevelAtAwake;

        /// <summary>
        /// Lets the test reach the private field, which is copied because of its SerializeField
        /// attribute.
        /// </summary>
        public int Secret
        {
            get => secret;
            set => secret = value;
        }

        protected override void Awake()
        {
            AwakeCount++;
            SeenLevelAtAwake = Config.Level;
        }
    }

    [Fact]
    public void ACopyRemapsReferencesIntoItselfAndKeepsOthers()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root", typeof(Holder));
        var child = new SceneObject("child", typeof(Holder));
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = root.GetComponent<Holder>()!;
        h.Inside = child;
        h.Peer = child.GetComponent<Holder>();
        h.Outside = outside;
        h.Config = new Settings { Level = 7, Tags = { "a" } };
        h.Values = new[] { 1f, 2f };
        h.Secret = 42;
        h.Enabled = false;

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;

        Assert.Equal("root(Clone)", copy.Name);
        var copiedChild = copy.Transform.GetChild(0).SceneObject;
        Assert.Same(copiedChild, ch.Inside);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.Peer);
        Assert.Same(outside, ch.Outside);
        Assert.NotSame(h.Config, ch.Config);
        Assert.Equal(7, ch.Config.Level);
        Assert.Equal(new[] { "a" }, ch.Config.Tags);
        Assert.NotSame(h.Values, ch.Values);
        Assert.Equal(42, ch.Secret);
        Assert.False(ch.Enabled);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
        // Creation hooks see the copied fields.
        Assert.Equal(1, ch.AwakeCount);
        // Level is 1 in a new Settings, so seeing 7 here shows that the fields were filled before
        // Awake ran.
        Assert.Equal(7, ch.SeenLevelAtAwake);
    }

    [Fact]
    public void ACopyCanGoUnderAParent()
    {
        var parent = new SceneObject("parent");
        // Must come before the copy is made: under an inactive parent the copy is not active in
        // the hierarchy, so its Awake does not run and the count stays 0.
        parent.SetActive(false);
        var original = new SceneObject("item", typeof(Holder));
        var copy = EngineObject.Instantiate(original.GetComponent<Holder>()!, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, copy.AwakeCount);
    }

    private sealed class Curved : Behaviour
    {
        public Curve Shape = Curve.Linear(0f, 0f, 1f, 1f);
    }

    [Fact]
    public void ACopiedCurveIsItsOwnAndKeepsItsKeys()
    {
        var original = new SceneObject("c", typeof(Curved)).GetComponent<Curved>()!;
        var copy = EngineObject.Instantiate(original);
        Assert.NotSame(original.Shape, copy.Shape);
        Assert.Equal(0.5f, copy.Shape.Evaluate(0.5f), 4);
        // A third key on the copy must leave the original with two; a shared key list would make
        // its Length 3.
        copy.Shape.AddKey(new Keyframe(2f, 5f));
        Assert.Equal(2, original.Shape.Length);
    }
}
