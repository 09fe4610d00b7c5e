/*
 * Steps VFXCameraShake through an EngineLoop in fixed frames and compares the main camera's pose
 * with a known home pose. xUnit builds a new instance for each test, so the constructor sets up
 * the loop's camera every time, and NewShake then adds a shake at a chosen source. The tests step
 * the loop, then read the camera through AtHome and the run state through ProbeShake. The time
 * scale is static, so Dispose puts it back to 1.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Rendering;
using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Effects;

/// <summary>Camera shake timing, envelope, distance fade, restoring and outside rotations.</summary>
public class CameraShakeTests : IDisposable
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so four steps add up to exactly 0.5 and
    /// elapsed time can be compared without a tolerance.
    /// </summary>
    private const float Dt = 0.125f;

    private static readonly Vector3 Home = new(1f, 2f, -10f);
    private static readonly Quaternion HomeTurn = Quaternion.Euler(10f, 20f, 0f);

    private readonly EngineLoop loop = new();
    private readonly Transform cam;

    public CameraShakeTests()
    {
        var view = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        cam = view.Transform;
        cam.Position = Home;
        cam.Rotation = HomeTurn;
    }

    public void Dispose() => Clock.TimeScale = 1f;

    /// <summary>Shows the run state the component keeps to itself.</summary>
    public sealed class ProbeShake : VFXCameraShake
    {
        public bool Live => mEnabled;

        public float Elapsed => mElapsed;
    }

    private static ProbeShake NewShake(Vector3 source, Action<ProbeShake>? setUp = null)
    {
        var go = new SceneObject("source");
        go.Transform.Position = source;
        // The object is inactive while the component is added, so setUp's values are in place
        // before the shake is first enabled.
        go.SetActive(false);
        var shake = go.AddComponent<ProbeShake>()!;
        setUp?.Invoke(shake);
        go.SetActive(true);
        return shake;
    }

    /// <summary>
    /// A dot product near 1 means the same rotation up to rounding; the negated quaternion, which
    /// is the same turn, gives -1 and would not count as home.
    /// </summary>
    private bool AtHome() => cam.Position == Home && Quaternion.Dot(cam.Rotation, HomeTurn) > 0.99999f;

    [Fact]
    public void TheDefaultShakeMovesTheCameraForHalfASecondThenPutsItBackExactly()
    {
        // The source is straight ahead on z, so the push has no x or y part and those two must
        // stay exactly equal.
        var shake = NewShake(Home + new Vector3(0f, 0f, 5f));
        for (var i = 0; i < 3; i++)
        {
            loop.Step(Dt);
            Assert.False(AtHome());
            Assert.True(shake.Live);
            Assert.Equal(Home.x, cam.Position.x);
            Assert.Equal(Home.y, cam.Position.y);
        }

        // 4 x 0.125 lands exactly on the duration: this update ends the shake.
        loop.Step(Dt);
        Assert.Equal(Home, cam.Position);
        Assert.True(AtHome());
        // The run state ends while the component stays enabled, so a finished shake can't be told
        // from Enabled alone.
        Assert.False(shake.Live);
        Assert.True(shake.Enabled);
        Assert.Equal(0.5f, shake.Elapsed);

        loop.Run(4, Dt);
        Assert.True(AtHome());
    }

    [Fact]
    public void ASourceAtTheCameraOnlyJittersTheRotation()
    {
        NewShake(Home);
        var turned = false;
        for (var i = 0; i < 3; i++)
        {
            loop.Step(Dt);
            Assert.Equal(Home, cam.Position);
            turned |= Quaternion.Dot(cam.Rotation, HomeTurn) < 0.99999f;
        }

        Assert.True(turned);
    }

    /// <summary>
    /// The fade falls linearly to zero at 100 units: 20 gives 1 - 20 / 100 = 0.8, and 150 is held
    /// at 0 instead of going negative. EaseType.None takes the curve and ignores the distance.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 50f, 0.5f)]
    [InlineData(EaseType.Linear, 20f, 0.8f)]
    [InlineData(EaseType.Linear, 100f, 0f)]
    [InlineData(EaseType.Linear, 150f, 0f)]
    [InlineData(EaseType.None, 150f, 1f)]
    public void TableEasingsFadeWithDistanceAndTheDefaultCurveDoesNot(EaseType ease, float distance, float fade)
    {
        var shake = NewShake(Home + new Vector3(0f, 0f, distance), s => s.easeType = ease);
        loop.Step(Dt);

        // The first moving step: t = 0.125 / 0.5, the envelope e, the phase 0.125 e, the push along +z.
        var t = Dt / 0.5f;
        // For Linear at 50 units t is 0.25 and e is 0.25 x 0.5 = 0.125, so s = sin(0.78125), about
        // 0.704, and the push is about -0.0055.
        var e = ease == EaseType.None ? Curve.FadeOneToZero().Evaluate(t) : t * fade;
        var s = MathF.Sin(Dt * e * 50f);
        var push = Dt * s * e * 1f * -0.5f;
        Assert.Equal(Home.z + push, cam.Position.z, 5);
        Assert.Equal(fade == 0f, cam.Position == Home);

        // Faded out completely, the shake still runs its whole duration.
        loop.Run(2, Dt);
        Assert.True(shake.Live);
        loop.Step(Dt);
        Assert.False(shake.Live);
        Assert.Equal(Home, cam.Position);
    }

    [Fact]
    public void AZeroDurationEndsAtTheFirstStepWithTheCameraRestored()
    {
        var shake = NewShake(Home + new Vector3(3f, 0f, 0f), s => s.duration = 0f);
        loop.Step(Dt);
        Assert.False(shake.Live);
        Assert.True(AtHome());
        loop.Run(3, Dt);
        Assert.True(AtHome());
    }

    /// <summary>
    /// At time scale 0.5 a delay of one second takes 8 frames of 0.125 on the unscaled clock and 16
    /// on the scaled one; the frame after those is the first to move.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 2f)]
    public void TheDelayRunsOnTheChosenClock(bool ignoreTimeScale, float realSecondsOfDelay)
    {
        Clock.TimeScale = 0.5f;
        var shake = NewShake(Home + new Vector3(0f, 0f, 5f), s =>
        {
            s.delay = 1f;
            s.ignoreTimeScale = ignoreTimeScale;
        });
        var stillFrames = (int)(realSecondsOfDelay / Dt);
        for (var i = 0; i < stillFrames; i++)
        {
            loop.Step(Dt);
            Assert.True(AtHome(), "moved in frame " + i);
            Assert.Equal(0f, shake.Elapsed);
        }

        loop.Step(Dt);
        Assert.False(AtHome());
    }

    [Fact]
    public void TurningTheCameraDuringAShakeMakesThatTheBaseItKeeps()
    {
        NewShake(Home + new Vector3(0f, 0f, 5f));
        loop.Step(Dt);
        // Written between frames, this turn differs from what the shake last set, so it becomes
        // the base restored at the end.
        var outside = Quaternion.Euler(0f, 90f, 0f);
        cam.Rotation = outside;
        loop.Run(3, Dt);
        Assert.Equal(Home, cam.Position);
        Assert.True(Quaternion.Dot(cam.Rotation, outside) > 0.99999f);
    }

    [Fact]
    public void LoopingShakesEveryCycleAndPingPongOnlyKeepsRestoring()
    {
        var looping = NewShake(Home + new Vector3(0f, 0f, 5f), s => s.loopStyle = LoopStyle.Loop);
        loop.Run(4, Dt);
        Assert.True(AtHome());
        loop.Step(Dt);
        Assert.False(AtHome());
        loop.Run(3, Dt);
        Assert.True(AtHome());
        Assert.True(looping.Live);
        EngineObject.DestroyImmediate(looping.SceneObject);

        NewShake(Home + new Vector3(0f, 0f, 5f), s => s.loopStyle = LoopStyle.PingPong);
        loop.Run(4, Dt);
        Assert.True(AtHome());
        // Without this outside move a component that does nothing would pass too; the next step
        // must bring the camera back.
        cam.Position = new Vector3(9f, 9f, 9f);
        loop.Step(Dt);
        Assert.True(AtHome());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AOneShotShakeEndsEnabledOnlyWithUseEnableAndPlayRunsItAgain(bool useEnable)
    {
        var shake = NewShake(Home + new Vector3(0f, 0f, 5f), s => s.useEnable = useEnable);
        loop.Run(4, Dt);
        Assert.Equal(useEnable, shake.Enabled);

        // Play has to enable the component again when useEnable was false and the shake switched
        // itself off.
        shake.Play();
        Assert.True(shake.Enabled);
        Assert.True(shake.Live);
        loop.Step(Dt);
        loop.Step(Dt);
        Assert.False(AtHome());
        loop.Run(4, Dt);
        Assert.True(AtHome());
    }

    [Fact]
    public void MissingCameraOrCurveIsReportedAtEveryStep()
    {
        var errors = new List<LogEntry>();
        Log.Subscribe(errors.Add);
        try
        {
            var bare = NewShake(Home, s => s.easeType = EaseType.None);
            // Taken away before the first frame, so the start step already lacks the curve: one
            // error there and two from the frames.
            bare.animationCurve = null;
            // The step run when the component starts, then one per frame.
            loop.Run(2, Dt);
            Assert.Equal(3, errors.Count(e => e.Level == LogLevel.Error && e.Message.Contains("animationCurve")));
            Assert.Equal(Home, cam.Position);

            errors.Clear();
            EngineObject.DestroyImmediate(cam.SceneObject);
            NewShake(Vector3.Zero);
            loop.Run(3, Dt);
            Assert.True(errors.Count(e => e.Level == LogLevel.Error && e.Message.Contains("no camera")) >= 3);
        }
        finally
        {
            Log.Unsubscribe(errors.Add);
        }
    }

    [Fact]
    public void TheDemoCameraShakesAfterEachReplayAndReturnsHomeBetween()
    {
        // The demo brings its own camera, and Camera.Main must find that one.
        EngineObject.DestroyImmediate(cam.SceneObject);
        new VFXCameraShakeDemo().Build();
        var view = Camera.Main!.Transform;
        var homeTurn = view.Rotation;
        var moved = 0;
        for (var i = 0; i < 40; i++)
        {
            loop.Step(0.1f);
            var phase = Clock.UnscaledTime % VFXCameraShakeDemo.Period;
            var home = view.Position == VFXCameraShakeDemo.CameraHome && Quaternion.Dot(view.Rotation, homeTurn) > 0.9999f;
            // Only the quiet part of each period is checked; outside it a frame may be moved or
            // still, and the count after the loop proves that shaking happened at all.
            if (phase > 0.65f && phase < 1.9f)
            {
                Assert.True(home, "not home at " + Clock.UnscaledTime);
            }

            moved += home ? 0 : 1;
        }

        Assert.True(moved >= 8, "moved in " + moved + " frames");
    }
}
