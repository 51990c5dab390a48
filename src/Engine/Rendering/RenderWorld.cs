namespace Cityborne.Engine;

/// <summary>
/// The drawable state of one host: enabled cameras, lights and renderers, and the per-frame
/// upkeep that runs headless too (trails sample their path, particles simulate). Backends read
/// these lists; nothing here draws.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<Light> lights = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<ParticleSystem> particleSystems = new();
    /// <summary>Graphics.DrawMesh calls of this frame; the backend clears it after drawing.</summary>
    internal readonly List<ImmediateMesh> immediate = new();
    private readonly EngineHost host;

    private RenderWorld(EngineHost host)
    {
        this.host = host;
        // After LateUpdate so trails and particles follow where scripts left their transforms.
        host.AddSystem(EnginePhase.AfterLateUpdate, 900, Upkeep);
        host.AddSystem(EnginePhase.EndOfFrame, 900, immediate.Clear);
    }

    public static RenderWorld For(EngineHost host) => host.GetService(static h => new RenderWorld(h));
    public static RenderWorld Current => For(EngineHost.Current);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Frames drawn by a backend; stays 0 headless.</summary>
    public int renderedFrames { get; internal set; }

    /// <summary>Draw calls the backend issued for the last frame (all cameras); 0 headless.</summary>
    public int drawCalls { get; internal set; }

    /// <summary>
    /// Milliseconds of the last shadow pass: culling and submitting its casters, plus the driver's
    /// time drawing the map (measured a frame late); 0 without one.
    /// </summary>
    public double shadowPassMilliseconds { get; internal set; }

    /// <summary>Particles the host may still start this frame under <see cref="QualitySettings.particleBudget"/>.</summary>
    internal int particleBudgetLeft = int.MaxValue;

    private void Upkeep()
    {
        var clock = host.Clock;
        int live = 0;
        for (int i = 0; i < particleSystems.Count; i++) live += particleSystems[i].particleCount;
        particleBudgetLeft = QualitySettings.particleBudget - live;
        // Index loops: a finishing system may disable or destroy its object and leave the list.
        for (int i = particleSystems.Count - 1; i >= 0; i--)
        {
            if (i >= particleSystems.Count) continue;
            var ps = particleSystems[i];
            ps.Tick(ps.useUnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
        }
        for (int i = renderers.Count - 1; i >= 0; i--)
            if (i < renderers.Count && renderers[i] is TrailRenderer t) t.Sample((float)clock.time);
    }

    /// <summary>Cameras in drawing order: lowest depth first, ties in the order they were enabled.</summary>
    public void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(cameras);
        // Stable: insertion sort keeps the enable order among equal depths.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].depth > c.depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}
