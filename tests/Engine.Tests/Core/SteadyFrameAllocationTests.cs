/*
 * Checks that running frames allocate no managed memory once things have settled, first for plain
 * behaviours and then for a busy UI screen. Both tests build their objects, run warm-up frames,
 * read the current thread's allocation counter, run the measured frames and expect a difference of
 * exactly 0. Anything that allocates inside the measured stretch, even test code, makes them fail.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Engine.Tests.Core;

public class SteadyFrameAllocationTests
{
    private readonly EngineLoop loop = new();

    private sealed class Busy : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;

        protected override void LateUpdate() => Frames++;

        protected override void FixedUpdate() => Frames++;
    }

    [Fact]
    public void AFrameOfStartedBehavioursAllocatesNothing()
    {
        for (var i = 0; i < 500; i++)
        {
            new SceneObject("b", typeof(Busy));
        }

        // The warm-up takes first-frame work, such as starting the behaviours, out of the
        // measurement.
        loop.Run(5, 0.02f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // With 500 objects over 50 frames, Update alone is called 25,000 times, so even a tiny
        // allocation per call shows up.
        loop.Run(50, 0.02f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

public class SteadyUIFrameAllocationTests
{
    private readonly EngineLoop loop = new();

    /// <summary>What a live screen does every frame: recolours, moves and resizes things, ticks timers, waits in routines.</summary>
    private sealed class Churn : Behaviour
    {
        /// <summary>
        /// One shared instance, because creating a wait object in each pass of the routine would
        /// itself count as an allocation.
        /// </summary>
        private static readonly WaitForEndOfFrame endOfFrame = new();
        /// <summary>
        /// The three lists must be assigned before the first frame, since Update indexes into them
        /// and takes remainders by their counts.
        /// </summary>
        public List<Image> Pictures = null!;
        public List<RichText> Labels = null!;
        public List<LayoutElement> Rows = null!;
        public int Frames;
        public int Ticks;

        public void Tick() => Ticks++;

        public IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                yield return endOfFrame;
            }
        }

        protected override void Update()
        {
            Frames++;
            Pictures[Frames % Pictures.Count].Color = (Frames & 1) == 0 ? Color.Red : Color.White;
            var moved = (RectTransform)Pictures[(Frames * 7) % Pictures.Count].Transform;
            moved.AnchoredPosition += new Vector2((Frames & 1) == 0 ? 2 : -2, 0);
            // Heights cycle through 20, 21 and 22. With 40 rows, a row meets a different height on
            // its next visit, such as 21 in frame 1 and 22 in frame 41, so its layout really
            // changes.
            Rows[Frames % Rows.Count].PreferredHeight = 20 + (Frames % 3);
            // Cards come and go as list items and delayed items do.
            var shown = Pictures[(Frames * 3) % Pictures.Count].SceneObject;
            shown.SetActive(!shown.ActiveSelf);

            // A recoloured label parses its text again; item code looks children up by path.
            Labels[Frames % Labels.Count].Color = (Frames & 2) == 0 ? Color.Red : Color.White;
            // Needs the first label to be a child of the first card; a failed lookup stops the
            // test instead of measuring a shortcut.
            if (Pictures[0].Transform.Find(Labels[0].SceneObject.Name) is null)
            {
                throw new InvalidOperationException("the label should be found under its card");
            }
            // The pointer sweeps across the cards, so every frame casts a ray.
            Input.FeedMousePosition(new Vector2(100 + (Frames % 50) * 4, 300));
        }
    }

    [Fact]
    public void AHundredFramesOfALiveScreenAllocateNothing()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var demo = new Engine.Demos.CardsDemo { Count = 200 };
        demo.Build();
        var canvas = demo.Pictures[0].Canvas!.Transform;
        var list = new SceneObject("list", typeof(RectTransform), typeof(VerticalLayoutGroup));
        list.Transform.SetParent(canvas, false);
        ((RectTransform)list.Transform).SizeDelta = new Vector2(200, 1000);
        var rows = new List<LayoutElement>();
        for (var i = 0; i < 40; i++)
        {
            var row = new SceneObject("row" + i, typeof(RectTransform), typeof(Image), typeof(LayoutElement));
            row.Transform.SetParent(list.Transform, false);
            rows.Add(row.GetComponent<LayoutElement>()!);
        }

        var churn = new SceneObject("churn", typeof(Churn)).GetComponent<Churn>()!;
        churn.Pictures = demo.Pictures;
        churn.Labels = demo.Labels;
        churn.Rows = rows;
        // Frames last 0.016 s and the repeat 0.03 s, so the 160 frames give about 85 ticks, well
        // above the 40 checked below.
        churn.InvokeRepeating(nameof(Churn.Tick), 0.01f, 0.03f);
        churn.StartRoutine(churn.Routine());
        // Sixty frames are enough to visit each of the 40 rows once before measuring starts.
        loop.Run(60, 0.016f);

        var rays = EventSystem.Current.PointerRaycasts;
        var before = GC.GetAllocatedBytesForCurrentThread();
        loop.Run(100, 0.016f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a hollow pass: with no rays cast, zero allocation would say nothing about
        // pointer handling. The checks come after the counter is read, so their own allocations do
        // not count.
        Assert.True(EventSystem.Current.PointerRaycasts - rays >= 90, "the pointer should have been cast every frame");
        Assert.True(churn.Ticks > 40);
        Assert.Equal(0, allocated);
    }
}
