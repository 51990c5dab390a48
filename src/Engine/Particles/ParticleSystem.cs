/*
 * Simulates and owns the particles of one emitter. Play puts it in the Playing state with emission
 * on; each Tick, or each step of Simulate, then goes through Advance, which ages the live
 * particles, emits new ones, refreshes the bounds and calls Finish once nothing is left to do.
 * State and the emitting flag are separate, so a system can stop emitting while its last particles
 * live out their time. Spawning and burst chances draw from one generator in call order, so adding
 * or reordering a draw changes the result for a given seed.
 */
using System.Numerics;

namespace Cityborne.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopAction { None, Disable, Destroy, Callback }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemShapeType { Cone, Sphere, Hemisphere, Box, Circle }

/// <summary>A number of particles emitted at a moment of each cycle, optionally repeated.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    public int cycleCount;
    public float repeatInterval;
    /// <summary>
    /// Chance for each repetition as a whole, not for each particle. The constructor sets 1; a
    /// default struct holds 0.
    /// </summary>
    public float probability;

    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycleCount = Math.Max(1, cycleCount); this.repeatInterval = repeatInterval; probability = 1f;
    }
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    public float rotation;
    /// <summary>
    /// Gives the particle a fixed place between two size constants, see CurrentSize, so its size
    /// does not flicker from frame to frame.
    /// </summary>
    public uint randomSeed;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>
/// Particles simulated on the CPU each frame (headless too) and drawn by the backend as
/// camera-facing billboards. Randomness comes from the system's own seed, so a fixed seed and a
/// fixed frame time give the same particles every run.
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---- main ----
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    /// <summary>
    /// The start values are read at the system's place in its cycle when a particle is born, not at
    /// the particle's age.
    /// </summary>
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    public MinMaxCurve startSize = 1f;
    public MinMaxCurve startRotation = 0f;
    public MinMaxGradient startColor = Color.white;
    public float gravityModifier;
    /// <summary>Velocity lost per second, as a fraction (0 = none).</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    public uint randomSeed;
    public bool useAutoRandomSeed = true;

    // ---- emission ----
    public bool emissionEnabled = true;
    public MinMaxCurve rateOverTime = 10f;
    /// <summary>Particles per metre the system moves (world space).</summary>
    public float rateOverDistance;
    public List<ParticleBurst> bursts = new();

    // ---- shape ----
    public bool shapeEnabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public Vector3 shapeBoxSize = Vector3.One;
    /// <summary>0..1: how much emission directions are randomised.</summary>
    public float randomizeDirection;

    // ---- over lifetime ----
    /// <summary>Null: colours stay at their start colour.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Null: sizes stay at their start size; else the start size is multiplied by this over 0..1 of life.</summary>
    public MinMaxCurve? sizeOverLifetime;
    public Vector3 velocityOverLifetime;

    // ---- drawing ----
    public Material? material;
    public int sortingOrder;
    /// <summary>Soft round sprite when null.</summary>
    public Texture2D? texture;

    /// <summary>World gravity for gravityModifier (the physics layer may point it at its own).</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Only the first count entries are live; those behind are left over and get overwritten.
    /// </summary>
    [NotCopied] private Particle[] particles = Array.Empty<Particle>();
    [NotCopied] private int count;
    [NotCopied] private State state = State.Stopped;
    [NotCopied] private bool emitting;
    [NotCopied] private float time;
    [NotCopied] private float delayLeft;
    /// <summary>
    /// Carries the fraction of a particle between steps: 10 per second at 1/60 s adds 0.167 a step,
    /// so one is born about every sixth step.
    /// </summary>
    [NotCopied] private double rateAccumulator;
    [NotCopied] private double distanceAccumulator;
    [NotCopied] private Vector3 lastPosition;
    [NotCopied] private bool hasLastPosition;
    [NotCopied] private int[] burstCyclesDone = Array.Empty<int>();
    [NotCopied] private uint rng = 1;
    [NotCopied] private bool seeded;
    [NotCopied] private Bounds worldBounds;
    [NotCopied] private RenderWorld? world;

    private enum State { Stopped, Playing, Paused }

    public bool isPlaying => state == State.Playing;
    public bool isPaused => state == State.Paused;
    public bool isStopped => state == State.Stopped && count == 0;
    public bool isEmitting => state == State.Playing && emitting;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float systemTime => time;

    internal override void EngineEnable()
    {
        world = RenderWorld.Current;
        RenderWorld.Add(world.particleSystems, this);
        // Children are left out because each system decides by its own playOnAwake.
        if (playOnAwake && state == State.Stopped) Play(withChildren: false);
    }

    internal override void EngineDisable()
    {
        RenderWorld.Current.particleSystems.Remove(this);
    }

    private IEnumerable<ParticleSystem> Tree(bool withChildren) =>
        withChildren ? gameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : new[] { this };

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Tree(withChildren)) ps.PlaySelf();
    }

    private void PlaySelf()
    {
        if (state == State.Paused) { state = State.Playing; return; }
        // A run that has ended its emission but still has particles passes this test and starts
        // afresh, with the old particles living on.
        if (state == State.Playing && emitting) return;
        EnsureSeed();
        state = State.Playing;
        emitting = true;
        time = 0f;
        delayLeft = startDelay;
        rateAccumulator = 0;
        distanceAccumulator = 0;
        hasLastPosition = false;
        burstCyclesDone = new int[bursts.Count];
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Tree(withChildren))
        {
            ps.emitting = false;
            // Tick still ages what is left in the Stopped state, and Advance calls Finish when the
            // last one dies.
            ps.state = State.Stopped;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps.count = 0;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Tree(withChildren)) if (ps.state == State.Playing) ps.state = State.Paused;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Tree(withChildren)) ps.count = 0;
    }

    /// <summary>True while it has particles or will emit more (IsAlive is taken by the object lifetime check).</summary>
    public bool IsParticleSystemAlive(bool withChildren = true)
    {
        foreach (var ps in Tree(withChildren))
            if (ps.count > 0 || (ps.state == State.Playing && ps.emitting)) return true;
        return false;
    }

    /// <summary>Emits <paramref name="n"/> particles now, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        EnsureSeed();
        for (int i = 0; i < n; i++) SpawnOne();
    }

    /// <summary>Advances by <paramref name="t"/> seconds; with restart, from a fresh start.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        foreach (var ps in Tree(withChildren))
        {
            // Setting Stopped first keeps PlaySelf from merely resuming or returning early.
            if (restart) { ps.count = 0; ps.state = State.Stopped; ps.PlaySelf(); }
            else if (ps.state == State.Stopped && ps.count == 0) ps.PlaySelf();
            const float step = 1f / 60f;
            // The last step is shorter: 0.04 s runs as 1/60, 1/60 and about 0.0067. The small
            // margin avoids an extra sliver of a step from rounding.
            if (fixedTimeStep)
                for (float done = 0; done < t - 1e-6f; done += step) ps.Advance(MathF.Min(step, t - done));
            else ps.Advance(t);
        }
    }

    /// <summary>The frame update (from the render world's upkeep).</summary>
    internal void Tick(float dt)
    {
        if (state == State.Paused) return;
        if (state == State.Stopped && count == 0) return;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        dt *= simulationSpeed;
        if (dt <= 0f) return;
        // Ageing before emission means that new particles are not moved or aged in the step that
        // creates them.
        AgeParticles(dt);
        if (state == State.Playing && emitting) EmitOverTime(dt);
        UpdateBounds();
        // Finish comes last because its stop action may disable or destroy the object, while the
        // steps above read the transform.
        if (state == State.Playing && !emitting && count == 0) Finish();
        else if (state == State.Stopped && count == 0) Finish();
    }

    private void AgeParticles(float dt)
    {
        Vector3 g = gravity * gravityModifier;
        // Gravity is a world vector, but local particles store velocity along the system's own
        // axes.
        if (simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero) g = transform.InverseTransformDirection(g);
        // Without the floor, drag 2 over 0.6 s would give -0.2 and turn the velocity round.
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.remainingLifetime -= dt;
            // The tolerance counts a rounding remainder as dead. Survivors move down to index w in
            // order, so if 1 of 0 to 3 dies, 2 and 3 become 1 and 2.
            if (p.remainingLifetime <= 1e-5f) continue;
            p.velocity = (p.velocity + g * dt) * keep;
            // The extra velocity is added to the movement only and not stored, so gravity and drag
            // leave it alone.
            p.position += (p.velocity + velocityOverLifetime) * dt;
            if (w != i) particles[w] = p;
            w++;
        }
        count = w;
    }

    private void EmitOverTime(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            // What is left of the step after the delay still emits: a delay of 0.01 in a step of
            // 0.016 leaves 0.006.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float before = time;
        time += dt;
        float cycleEnd = MathF.Max(1e-4f, duration);
        if (emissionEnabled)
        {
            float frac = Mathf.Clamp01(before / cycleEnd);
            // A system that does not loop counts only the time up to the cycle's end: duration 1,
            // from 0.95 with a step of 0.1, counts 0.05. A looping one counts the whole step.
            rateAccumulator += rateOverTime.Evaluate(frac, Rand01()) * Math.Min(dt, Math.Max(0f, cycleEnd - before) + (loop ? dt : 0f));
            int n = (int)(rateAccumulator + 1e-6);
            rateAccumulator -= n;
            if (rateOverDistance > 0f)
            {
                var pos = transform.position;
                if (hasLastPosition) distanceAccumulator += Vector3.Distance(pos, lastPosition) * rateOverDistance;
                lastPosition = pos; hasLastPosition = true;
                int d = (int)distanceAccumulator;
                distanceAccumulator -= d;
                n += d;
            }
            for (int i = 0; i < n; i++) SpawnOne();
            FireBursts(before, MathF.Min(time, cycleEnd + 1e-6f));
        }
        if (time >= cycleEnd)
        {
            if (loop)
            {
                time -= cycleEnd;
                burstCyclesDone = new int[bursts.Count];
                // Fires the new cycle's bursts up to the time already reached. Otherwise one at 0
                // would lie behind the next step's start and be dropped. A loop of 5 s stepping
                // from 4.99 by 0.02 lands at 0.01 and fires it here.
                if (emissionEnabled) FireBursts(-1e-6f, time);
            }
            else
            {
                time = cycleEnd;
                emitting = false;
            }
        }
    }

    /// <summary>Bursts whose moment falls in (from, to].</summary>
    private void FireBursts(float from, float to)
    {
        if (burstCyclesDone.Length != bursts.Count) Array.Resize(ref burstCyclesDone, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycleCount);
            // Several repetitions can fall due in one step: with enough cycles, an interval of
            // 0.01 gives four in the first 0.033 s, at 0, 0.01, 0.02 and 0.03.
            while (burstCyclesDone[b] < cycles)
            {
                float at = burst.time + burstCyclesDone[b] * burst.repeatInterval;
                if (at > to) break;
                // Raised before the checks below, so a repetition that is too old or loses its
                // draw is not tried again.
                burstCyclesDone[b]++;
                // A moment equal to from still fires, which is what lets a burst at 0 go off in
                // the first step; the count prevents a second firing at the shared boundary.
                if (at < from) continue;
                if (burst.probability < 1f && Rand01() > burst.probability) continue;
                for (int i = 0; i < burst.count; i++) SpawnOne();
            }
        }
    }

    private void Finish()
    {
        // The state is settled before the stop action runs, so a callback that calls Play starts a
        // new run that is not undone here.
        state = State.Stopped;
        emitting = false;
        if (owner == null || destroyed) return;
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
            case ParticleSystemStopAction.Callback: gameObject.SendMessage("OnParticleSystemStopped"); break;
        }
    }

    private void SpawnOne()
    {
        // This and the budget check come before any draw, so a refused particle does not advance
        // the random sequence.
        if (count >= maxParticles) return;
        // The quality level's budget over all systems: a busy scene starts fewer new particles.
        if (world != null && world.particleBudgetLeft-- <= 0) return;
        // Grows 16, 32, 64 and so on, capped at maxParticles. Count is below that cap here, so at
        // least one slot is gained.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(maxParticles, Math.Max(16, particles.Length * 2)));
        float norm = duration > 0f ? Mathf.Clamp01(time / duration) : 0f;
        ShapeSample(out var localPos, out var localDir);
        float speed = startSpeed.Evaluate(norm, Rand01());
        Vector3 pos = localPos, vel = localDir * speed;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            // Placed in the world once, at birth, so later moves of the system do not carry the
            // particle along.
            pos = transform.TransformPoint(localPos);
            vel = transform.TransformDirection(localDir) * speed;
        }
        float life = MathF.Max(1e-3f, startLifetime.Evaluate(norm, Rand01()));
        particles[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            startLifetime = life,
            remainingLifetime = life,
            startSize = startSize.Evaluate(norm, Rand01()),
            startColor = startColor.Evaluate(norm, Rand01()),
            rotation = startRotation.Evaluate(norm, Rand01()),
            randomSeed = NextRandom(),
        };
    }

    /// <summary>Where a new particle starts and which way it goes, in the system's local space (shapes point along +Z).</summary>
    private void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        if (!shapeEnabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomUnit();
                if (shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                // The cube root spreads starts evenly through the volume: a draw of 0.125 lands at
                // half the radius, within which an eighth of the volume lies.
                pos = dir * shapeRadius * MathF.Cbrt(Rand01());
                break;
            case ParticleSystemShapeType.Box:
                pos = new Vector3(Rand01() - 0.5f, Rand01() - 0.5f, Rand01() - 0.5f) * shapeBoxSize;
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
            {
                // The square root does the same for area: a draw of 0.25 gives half the radius.
                float a = Rand01() * MathF.Tau, r = shapeRadius * MathF.Sqrt(Rand01());
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                dir = pos.LengthSquared() > 0 ? Vector3.Normalize(pos) : Vector3.UnitX;
                break;
            }
            default:
            {
                // Cone: start on a disc of shapeRadius, lean outwards up to shapeAngle at the rim.
                float a = Rand01() * MathF.Tau, r = MathF.Sqrt(Rand01());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = radial * (r * shapeRadius);
                // Here r is the fraction of the way to the rim, so at angle 25 a start halfway out
                // leans 12.5 degrees and one at the centre goes straight along +Z.
                float lean = Mathf.Clamp(shapeAngle, 0f, 90f) * Mathf.Deg2Rad * r;
                dir = Vector3.Normalize(radial * MathF.Sin(lean) + Vector3.UnitZ * MathF.Cos(lean));
                break;
            }
        }
        // Blending two unit vectors shortens the result; without normalising, startSpeed would no
        // longer be the speed.
        if (randomizeDirection > 0f) dir = Vec3.Normalized(Vector3.Lerp(dir, RandomUnit(), Mathf.Clamp01(randomizeDirection)));
    }

    private void UpdateBounds()
    {
        if (count == 0) { worldBounds = new Bounds(transform.position, Vector3.Zero); return; }
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        float maxSize = 0f;
        for (int i = 0; i < count; i++)
        {
            lo = Vector3.Min(lo, particles[i].position);
            hi = Vector3.Max(hi, particles[i].position);
            maxSize = MathF.Max(maxSize, particles[i].startSize);
        }
        var b = new Bounds();
        b.SetMinMax(lo - new Vector3(maxSize), hi + new Vector3(maxSize));
        worldBounds = simulationSpace == ParticleSystemSimulationSpace.World ? b : Renderer.TransformBounds(b, transform.localToWorldMatrix);
    }

    /// <summary>World box around the live particles, as of the last simulation step.</summary>
    public Bounds bounds => worldBounds;

    // ---- reading particles --------------------------------------------------------------------

    /// <summary>Copies up to into.Length live particles; returns how many.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, count);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>
    /// A view of the live array, to be read before the next step or spawn, which can shift entries
    /// or replace the array.
    /// </summary>
    internal ReadOnlySpan<Particle> LiveParticles => new(particles, 0, count);

    /// <summary>Position of a particle in world space.</summary>
    internal Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    public Color CurrentColor(in Particle p) => colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(p.normalizedAge);
    public float CurrentSize(in Particle p) => sizeOverLifetime is MinMaxCurve c ? p.startSize * c.Evaluate(p.normalizedAge, (p.randomSeed & 0xFFFF) / 65535f) : p.startSize;

    // ---- randomness ---------------------------------------------------------------------------

    private void EnsureSeed()
    {
        // Seeds once for the component's life, so a replay goes on with the sequence;
        // SetRandomSeed is the way to begin it again.
        if (seeded) return;
        seeded = true;
        uint s = useAutoRandomSeed ? (uint)Random.Range(1, int.MaxValue) : randomSeed;
        // Zero must be avoided, as the shifts and xors in NextRandom would return 0 for ever.
        rng = s == 0 ? 0x9E3779B9u : s;
    }

    /// <summary>Restarts the random sequence from <paramref name="seed"/> (and stops automatic seeding).</summary>
    public void SetRandomSeed(uint seed)
    {
        randomSeed = seed; useAutoRandomSeed = false; seeded = true;
        rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    private uint NextRandom()
    {
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return rng = x;
    }

    /// <summary>
    /// Uses the upper 24 bits, which a float holds exactly; both 0 and 1 can come out.
    /// </summary>
    private float Rand01() => (NextRandom() >> 8) * (1f / 16777215f);

    private Vector3 RandomUnit()
    {
        // An even z and an even angle cover the sphere evenly. The inner Max guards the root
        // against a slightly negative value from rounding.
        float z = Rand01() * 2f - 1f, a = Rand01() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
