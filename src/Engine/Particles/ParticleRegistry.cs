namespace LiveWallpaper.Engine.Particles;

/// <summary>
/// The running particle systems and particle renderers of one engine. It advances every running
/// system once per frame after the per-frame updates (so particles emitted in a per-frame step move
/// from the next frame on, and after-all-updates steps see this frame's particles), and hands the
/// renderers to whatever draws them. Index-walkable lists; nothing allocates per frame.
/// </summary>
public sealed class ParticleRegistry
{
    private readonly SceneEngine engine;
    private readonly List<ParticleSystem> systems = new();
    private readonly List<ParticleRenderer> renderers = new();

    private ParticleRegistry(SceneEngine engine)
    {
        this.engine = engine;
        engine.Services.On(FrameStage.AfterUpdates, Simulate, StageOrder.Particles);
    }

    /// <summary>The registry of <paramref name="engine"/>, made (and joined to its frame) on first use.</summary>
    public static ParticleRegistry For(SceneEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.Services.Get<ParticleRegistry>();
        if (existing != null) return existing;
        var made = new ParticleRegistry(engine);
        engine.Services.Set(made);
        return made;
    }

    /// <summary>Running particle systems, in the order they started running.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    /// <summary>Running particle renderers (enabled, object shown).</summary>
    public IReadOnlyList<ParticleRenderer> Renderers => renderers;

    internal void Add(ParticleSystem s)
    {
        if (!systems.Contains(s)) systems.Add(s);
    }

    internal void Remove(ParticleSystem s) => systems.Remove(s);

    internal void Add(ParticleRenderer r)
    {
        if (!renderers.Contains(r)) renderers.Add(r);
    }

    internal void Remove(ParticleRenderer r) => renderers.Remove(r);

    private void Simulate()
    {
        float dt = engine.Clock.FrameTime;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                s.Simulate(dt);
            }
            catch (Exception e)
            {
                engine.LogFault(e, s.IsGone ? null : s.SceneObject);
            }
        }
    }
}
