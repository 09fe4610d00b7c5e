namespace Engine.Rendering;

/// <summary>
/// A particle effect: settings (duration, looping, start delay, lifetime, speed, size, colour, emission, shape,
/// changes over lifetime) and the simulation of its particles in the system's own space, stepped once per frame
/// on scaled time by the renderer beside it. Randomness comes from a seed per system, so runs repeat.
/// A cycle lasts <see cref="ParticleMainModule.Duration"/> after the start delay; a looping system starts the next
/// cycle at once, one that does not loop stops emitting and stops playing when its last particle has died.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    [SerializeField]
    private ParticleMainModule main = new();

    [SerializeField]
    private ParticleEmissionModule emission = new();

    [SerializeField]
    private ParticleShapeModule shape = new();

    [SerializeField]
    private ParticleLifetimeModule lifetime = new();

    [SerializeField]
    private int randomSeed = RandomSource.DefaultSeed;

    private readonly RandomSource random = new(RandomSource.DefaultSeed);
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private float[] ages = Array.Empty<float>();
    private float[] lifetimes = Array.Empty<float>();
    private int count;
    private float elapsed;
    private float owed;
    private bool emitting;

    /// <summary>Duration, looping, start delay, lifetime, speed, size, colour and limits.</summary>
    public ParticleMainModule Main => main;

    /// <summary>Whether and how fast particles are emitted.</summary>
    public ParticleEmissionModule Emission => emission;

    /// <summary>Where particles start and which way they fly.</summary>
    public ParticleShapeModule Shape => shape;

    /// <summary>Colour and size over each particle's life.</summary>
    public ParticleLifetimeModule Lifetime => lifetime;

    /// <summary>The renderer on the same object.</summary>
    public ParticleSystemRenderer? Renderer => GetComponent<ParticleSystemRenderer>();

    /// <summary>Seed of the system's randomness; <see cref="Play"/> from a stop starts again from it.</summary>
    public int RandomSeed { get => randomSeed; set => randomSeed = value; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a system that does not loop has run its cycle and its particles have died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while the system emits: playing, past the start delay and inside a cycle.</summary>
    public bool IsEmitting => IsPlaying && emitting;

    /// <summary>Seconds since the current cycle began (0 during the start delay).</summary>
    public float Time { get; private set; }

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>Starts playing; from a stop, the cycle and the randomness start from the beginning.</summary>
    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        emitting = false;
        elapsed = 0f;
        owed = 0f;
        Time = 0f;
        random.Reseed(randomSeed);
    }

    /// <summary>Stops emitting; live particles go on until they die.</summary>
    public void Stop()
    {
        IsPlaying = false;
        emitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Copies up to <paramref name="into"/>'s length of live particles; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        var n = Math.Min(count, into.Length);
        for (var i = 0; i < n; i++)
        {
            into[i] = At(i);
        }

        return n;
    }

    /// <summary>Live particle <paramref name="index"/> with its current colour and size.</summary>
    public Particle At(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        var age = lifetimes[index] <= 0f ? 1f : ages[index] / lifetimes[index];
        return new Particle(positions[index], velocities[index], ages[index], lifetimes[index], main.StartColor * lifetime.ColorAt(age), main.StartSize * lifetime.SizeAt(age));
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages, moves and retires particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f || (!IsPlaying && count == 0))
        {
            return;
        }

        Age(deltaTime);
        if (IsPlaying)
        {
            Advance(deltaTime);
        }
    }

    protected internal override void Awake()
    {
        if (main.PlayOnAwake)
        {
            Play();
        }
    }

    private void Age(float dt)
    {
        var fall = Transform.WorldToLocalMatrix.MultiplyVector(new Vector3(0f, -Gravity * main.GravityModifier, 0f)) * dt;
        var i = 0;
        while (i < count)
        {
            ages[i] += dt;
            if (ages[i] >= lifetimes[i])
            {
                count--;
                positions[i] = positions[count];
                velocities[i] = velocities[count];
                ages[i] = ages[count];
                lifetimes[i] = lifetimes[count];
                continue;
            }

            velocities[i] += fall;
            positions[i] += velocities[i] * dt;
            i++;
        }
    }

    private void Advance(float dt)
    {
        var before = elapsed - main.StartDelayMultiplier;
        elapsed += dt;
        var now = elapsed - main.StartDelayMultiplier;
        if (now < 0f)
        {
            return;
        }

        var duration = MathF.Max(main.Duration, 0.0001f);
        var from = MathF.Max(before, 0f);
        if (!main.Loop && from >= duration)
        {
            emitting = false;
            if (count == 0)
            {
                IsPlaying = false;
            }

            return;
        }

        var to = main.Loop ? now : MathF.Min(now, duration);
        emitting = true;
        Time = main.Loop ? now % duration : to;
        if (!emission.Enabled)
        {
            return;
        }

        owed += emission.RateOverTimeMultiplier * (to - from);
        var whole = (int)owed;
        owed -= whole;
        Emit(whole);
        foreach (var burst in emission.Bursts)
        {
            // Fires once per cycle, in the step whose span [from, to) holds the burst's time in that cycle.
            var first = Math.Max(0, (int)MathF.Ceiling((from - burst.Time) / duration));
            var last = (int)MathF.Ceiling((to - burst.Time) / duration) - 1;
            for (var cycle = first; cycle <= last && (main.Loop || cycle == 0); cycle++)
            {
                Emit(burst.Count);
            }
        }
    }

    private void Emit(int n)
    {
        for (var k = 0; k < n && count < main.MaxParticles; k++)
        {
            Grow();
            var u = random.Value;
            var cosTheta = 1f - (u * (1f - MathF.Cos(shape.Angle * Mathx.Deg2Rad)));
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            var phi = random.Value * 2f * MathF.PI;
            var direction = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            var disc = random.InsideUnitCircle * shape.Radius;
            positions[count] = new Vector3(disc.x, disc.y, 0f);
            velocities[count] = direction * main.StartSpeed;
            ages[count] = 0f;
            lifetimes[count] = MathF.Max(main.StartLifetimeMultiplier, 0.0001f);
            count++;
        }
    }

    private void Grow()
    {
        if (count < positions.Length)
        {
            return;
        }

        var size = Math.Max(16, positions.Length * 2);
        Array.Resize(ref positions, size);
        Array.Resize(ref velocities, size);
        Array.Resize(ref ages, size);
        Array.Resize(ref lifetimes, size);
    }
}
