/*
 * Checks that the engine notices when nothing visible has changed, and that it misses no change
 * that matters. The constructor builds a demo of 100 cards, starts a ticking component and rests
 * the pointer on picture 3, then runs frames until things settle. From there a test notes
 * FrameChanges.Version, acts, steps the loop and compares: the version must stay the same on an
 * idle frame and differ after a change. Two further tests check that the hit kept for a resting
 * pointer is renewed when a graphic moves or a custom filter changes its answer.
 */
using System.Collections;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class IdleFrameTests
{
    private readonly EngineLoop loop = new();
    private readonly CardsDemo demo = new() { Count = 100 };
    private readonly Ticking ticking;

    public IdleFrameTests()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        demo.Build();
        ticking = new SceneObject("ticking", typeof(Ticking)).GetComponent<Ticking>()!;
        ticking.InvokeRepeating(nameof(Ticking.Tick), 0.05f, 0.05f);
        ticking.StartRoutine(ticking.EveryFrame());
        // The first frame lays out the cards, so a picture's position can be used as a screen
        // point afterwards. The five frames after the move let the hover and its effects settle
        // before a test takes its baseline.
        loop.Step(0.016f);
        Input.FeedMousePosition(Centre(demo.Pictures[3]));
        loop.Run(5, 0.016f);
    }

    private static Vector2 Centre(Graphic g)
    {
        var p = g.Transform.Position;
        return new Vector2(p.x, p.y);
    }

    [Fact]
    public void AnIdleFrameChangesNothingVisibleAndCastsNoRayYetEverythingStillSteps()
    {
        var version = FrameChanges.Version;
        var rays = EventSystem.Current.PointerRaycasts;
        var (updates, ticks, resumes) = (ticking.Updates, ticking.Ticks, ticking.Resumes);
        loop.Run(30, 0.016f);
        Assert.Equal(version, FrameChanges.Version);
        Assert.Equal(rays, EventSystem.Current.PointerRaycasts);
        Assert.Equal(updates + 30, ticking.Updates);
        Assert.Equal(resumes + 30, ticking.Resumes);
        // 30 frames of 0.016 s make 0.48 s, and 0.48 / 0.05 = 9.6, so 9 or 10 ticks fall into the
        // span depending on where it starts.
        Assert.InRange(ticking.Ticks - ticks, 9, 10);
        Assert.Equal(demo.Pictures[3].SceneObject, EventSystem.Current.GetPointerEventData(PointerButton.Left).PointerCurrentRaycast.SceneObject);
    }

    /// <summary>
    /// These strings must match the arms of the switch in EveryVisibleChangeIsSeen; one without an
    /// arm throws there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "pointer moved", "key pressed", "text typed", "colour", "rectangle moved", "object hidden", "component disabled",
        "material property", "texture pixels", "camera field of view", "camera moved", "object destroyed", "screen resized",
        "canvas sorting order", "raycast target", "line point",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryVisibleChangeIsSeen(string change)
    {
        var camera = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        var material = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!);
        var texture = new Texture2D(2, 2);
        var line = new SceneObject("line", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        line.PositionCount = 2;
        // Creating the camera, material, texture and line is itself a change, so two frames absorb
        // it before the version is read. Otherwise the test would pass without the change under
        // test.
        loop.Run(2, 0.016f);
        var version = FrameChanges.Version;
        Action act = change switch
        {
            "pointer moved" => () => Input.FeedMousePosition(new Vector2(10, 10)),
            "key pressed" => () => Input.FeedKey(KeyCode.Space, true),
            "text typed" => () => Input.FeedText("a"),
            "colour" => () => demo.Pictures[5].Color = Color.Red,
            "rectangle moved" => () => ((RectTransform)demo.Pictures[5].Transform).AnchoredPosition += new Vector2(1, 0),
            "object hidden" => () => demo.Pictures[5].SceneObject.SetActive(false),
            "component disabled" => () => demo.Labels[5].Enabled = false,
            "material property" => () => material.SetFloat("_ID", 3f),
            "texture pixels" => () => texture.Apply(),
            "camera field of view" => () => camera.FieldOfView = 30f,
            "camera moved" => () => camera.Transform.Position = new Vector3(0, 1, 0),
            "object destroyed" => () => EngineObject.Destroy(demo.Pictures[6].SceneObject),
            "screen resized" => () => AppFacts.ScreenWidth = 800,
            "canvas sorting order" => () => demo.Pictures[0].Canvas!.SortingOrder = 4,
            "raycast target" => () => demo.Pictures[3].RaycastTarget = false,
            "line point" => () => line.SetPosition(1, Vector3.One),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        act();
        loop.Step(0.016f);
        Assert.NotEqual(version, FrameChanges.Version);
    }

    [Fact]
    public void WritingTheSamePlaceAgainIsNoChange()
    {
        loop.Step(0.016f);
        var version = FrameChanges.Version;
        var t = demo.Pictures[5].Transform;
        // The setters do run here, but with the value already held, so they must compare before
        // reporting a change.
        t.LocalPosition = t.LocalPosition;
        t.LocalScale = t.LocalScale;
        ((RectTransform)t).AnchoredPosition = ((RectTransform)t).AnchoredPosition;
        loop.Step(0.016f);
        Assert.Equal(version, FrameChanges.Version);
    }

    [Fact]
    public void AKeptHitFollowsAGraphicThatMovedUnderThePointer()
    {
        var data = EventSystem.Current.GetPointerEventData(PointerButton.Left);
        Assert.Equal(demo.Pictures[3].SceneObject, data.PointerCurrentRaycast.SceneObject);
        ((RectTransform)demo.Pictures[3].Transform).AnchoredPosition += new Vector2(200, 0);
        // The pointer stays where it was while the picture moves 200 to the right, so the ray has
        // to be cast again and now finds the canvas's first child. The same data object is read
        // before and after, as it is updated in place.
        loop.Run(2, 0.016f);
        Assert.Equal(demo.Pictures[0].Canvas!.SceneObject.Transform.GetChild(0).SceneObject, data.PointerCurrentRaycast.SceneObject);
    }

    [Fact]
    public void AHitDecidedByAFilterTheEngineDoesNotKnowIsAskedEveryFrame()
    {
        var filter = demo.Pictures[3].SceneObject.AddComponent<Gate>()!;
        loop.Run(2, 0.016f);
        var data = EventSystem.Current.GetPointerEventData(PointerButton.Left);
        Assert.Equal(demo.Pictures[3].SceneObject, data.PointerCurrentRaycast.SceneObject);
        // Open is a plain field, so writing it reports no change to the engine. The new answer can
        // be noticed only if the filter is asked again in the next frame.
        filter.Open = false;
        loop.Step(0.016f);
        Assert.NotEqual(demo.Pictures[3].SceneObject, data.PointerCurrentRaycast.SceneObject);
    }

    private sealed class Gate : Behaviour, ICanvasRaycastFilter
    {
        public bool Open = true;

        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => Open;
    }

    private sealed class Ticking : Behaviour
    {
        public int Updates;
        public int Ticks;
        public int Resumes;

        public void Tick() => Ticks++;

        public IEnumerator EveryFrame()
        {
            // Runs without end and yields null, so it resumes once per frame; 30 idle frames must
            // therefore add 30 to Resumes.
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }

        protected override void Update() => Updates++;
    }
}
