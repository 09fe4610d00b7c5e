/*
 * Runs particle systems through the engine loop in fixed steps and checks counts, play state,
 * particle values and the drawn mesh. System configures an effect while its object is inactive and
 * then activates it, and Run turns seconds into steps. Time passes only through loop.Step and
 * loop.Run, so the counts follow from rate, lifetime, duration and the steps taken. Where exact
 * counts matter, the rate is set to zero and a burst supplies the particles.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSimulationTests
{
    private const float Step = 0.02f;
    private readonly EngineLoop loop = new();

    private static ParticleSystem System(Action<ParticleSystem> settings)
    {
        var so = new SceneObject("effect");
        // Keeps the system from starting before the settings are in; a delay or a burst at time 0
        // would otherwise come too late.
        so.SetActive(false);
        var ps = so.AddComponent<ParticleSystem>()!;
        settings(ps);
        so.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Rounds because the float quotient can fall just short of a whole number, and a plain cast
    /// would then lose a step. One second is 50 steps.
    /// </summary>
    private void Run(float seconds) => loop.Run((int)MathF.Round(seconds / Step), Step);

    [Fact]
    public void ARateFillsTheSystemUntilParticlesDieAsFastAsTheyAreBornAndAStartDelayHoldsItBack()
    {
        var ps = System(p =>
        {
            // Ten births a second with 2 seconds of life level off at 20. With the 1 second delay
            // that means none after 1 second, about 10 after 2 and about 20 after 5; the ranges
            // allow one particle either way at step boundaries.
            p.Main.StartLifetimeMultiplier = 2f;
            p.Main.StartDelayMultiplier = 1f;
            p.Emission.RateOverTimeMultiplier = 10f;
        });

        Run(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Run(1f);
        Assert.InRange(ps.ParticleCount, 9, 11);
        Run(3f);
        Assert.InRange(ps.ParticleCount, 19, 21);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void ASystemThatDoesNotLoopEmitsForItsDurationThenStopsPlayingWhenItsLastParticleDies()
    {
        var ps = System(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 1f;
            // Longer than the duration, so at 2 seconds emission is over while all the particles
            // born in the first second still live. By 4 seconds the last of them has died.
            p.Main.StartLifetimeMultiplier = 3f;
            p.Emission.RateOverTimeMultiplier = 10f;
        });

        Run(1f);
        Assert.InRange(ps.ParticleCount, 9, 11);
        Run(1f);
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Run(2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void StopLetsLiveParticlesRunOutAndPlayStartsAgainFromTheSeed()
    {
        var ps = System(p =>
        {
            p.Main.StartLifetimeMultiplier = 1f;
            p.Emission.RateOverTimeMultiplier = 0f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        });
        loop.Step(Step);
        var first = ps.At(0);
        Assert.Equal(3, ps.ParticleCount);

        ps.Stop();
        // Stopping ends emission only; the three particles must outlive this step and go when
        // their lifetime of 1 second is up.
        loop.Step(Step);
        Assert.Equal(3, ps.ParticleCount);
        Run(1f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        loop.Step(Step);
        Assert.Equal(3, ps.ParticleCount);
        // Equal velocities mean that Play restarted the random sequence instead of continuing it.
        Assert.Equal(first.Velocity, ps.At(0).Velocity);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndTheCapHoldsEmissionBack()
    {
        var ps = System(p =>
        {
            p.Main.Duration = 1f;
            // Outlasts the whole run, so bursts simply add up: 5 in the first cycle, 10 after the
            // second begins at 1 second, and at 2 seconds the cap of 12 lets only 2 of the next 5
            // through.
            p.Main.StartLifetimeMultiplier = 10f;
            p.Main.MaxParticles = 12;
            p.Emission.RateOverTimeMultiplier = 0f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        });

        loop.Step(Step);
        Assert.Equal(5, ps.ParticleCount);
        Run(0.9f);
        Assert.Equal(5, ps.ParticleCount);
        Run(0.2f);
        Assert.Equal(10, ps.ParticleCount);
        Run(1f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void ColourAndSizeFollowTheLifetimeAndParticlesFlyInsideTheCone()
    {
        var ps = System(p =>
        {
            p.Main.StartLifetimeMultiplier = 1f;
            p.Main.StartSize = 2f;
            p.Main.StartSpeed = 3f;
            p.Main.StartColor = new Color(1f, 1f, 1f, 0.5f);
            p.Shape.Angle = 30f;
            p.Lifetime.Enabled = true;
            p.Lifetime.StartColor = Color.Red;
            p.Lifetime.EndColor = Color.Blue;
            p.Lifetime.EndSize = 0f;
            p.Emission.RateOverTimeMultiplier = 0f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 20));
        });
        // The burst is born in this step at age 0, so the 25 steps that follow bring it to 0.5 of
        // its 1 second lifetime.
        loop.Step(Step);
        Run(0.5f);

        var p = ps.At(0);
        var age = p.Age / p.Lifetime;
        Assert.Equal(0.5f, age, 3);
        // The lifetime colour multiplies the start colour, so the start alpha of 0.5 survives the
        // blend from red to blue.
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, age) * new Color(1f, 1f, 1f, 0.5f), p.Color);
        // Size shrinks from the start size 2 to 0, which is 1 at half the lifetime.
        Assert.Equal(2f * (1f - age), p.Size, 4);
        for (var i = 0; i < ps.ParticleCount; i++)
        {
            var v = ps.At(i).Velocity;
            Assert.Equal(3f, v.Magnitude, 3);
            // The extra hundredth of a degree absorbs float rounding for directions on the rim of
            // the cone.
            Assert.True(Vector3.Angle(Vector3.Forward, v) <= 30.01f, v.ToString());
        }
    }

    [Fact]
    public void ParticlesAreDrawnAsQuadsFacingTheViewSizedInWorldUnitsWhateverTheScale()
    {
        var ps = System(p =>
        {
            p.Main.StartSize = 1f;
            p.Main.StartSpeed = 0f;
            p.Emission.RateOverTimeMultiplier = 0f;
            p.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // Doubles everything in local space, so the mesh has to hold a quad 0.5 wide for its world
        // corners to end up 1 apart.
        ps.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var eye = new SceneObject("eye", typeof(Camera)).GetComponent<Camera>()!;
        eye.Transform.Position = new Vector3(4f, 3f, -6f);
        eye.Transform.LookAt(Vector3.Zero);
        loop.Step(Step);

        var renderer = ps.Renderer!;
        // The quads are built for one view matrix, so another camera needs its own call.
        var mesh = renderer.MeshFor(eye.WorldToCameraMatrix)!;
        var m = ps.Transform.LocalToWorldMatrix;
        var corners = mesh.Vertices.Take(4).Select(m.MultiplyPoint3x4).ToArray();
        Assert.Equal(1f, Vector3.Distance(corners[0], corners[1]), 4);
        Assert.Equal(1f, Vector3.Distance(corners[1], corners[2]), 4);
        // Two neighbouring edges at right angles to the view direction fix the whole quad parallel
        // to the view plane.
        Assert.Equal(0f, Vector3.Dot(corners[1] - corners[0], eye.Transform.Forward), 4);
        Assert.Equal(0f, Vector3.Dot(corners[2] - corners[1], eye.Transform.Forward), 4);
        Assert.Contains(renderer, RenderPlan.Cull(eye));
        Assert.Equal(Primitive.DefaultParticleMaterial, renderer.SharedMaterial);
    }
}
