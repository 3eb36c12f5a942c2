using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Particles;

/// <summary>
/// Emits, moves and ages camera-facing particles; its <see cref="ParticleRenderer"/> (added with it)
/// draws them. The settings are scene data; the simulation runs each frame after the per-frame updates,
/// in scaled game time times <see cref="SimulationSpeed"/>, and allocates nothing once running.
/// <para>Lifecycle: with <see cref="PlayOnActivation"/> the system restarts from time 0, empty, every
/// time it starts running (its object shown, or the component enabled); when it stops running it stops
/// and loses its particles. This is what lets a pooled effect be hidden and shown again as new.</para>
/// <para>A cycle lasts <see cref="Duration"/> seconds: particles come at <see cref="RateOverTime"/> per
/// second plus the <see cref="Bursts"/>; a <see cref="Looping"/> system starts the next cycle, any
/// other stops emitting and stays alive until its last particle dies.</para>
/// </summary>
[RequiresComponent(typeof(ParticleRenderer))]
public sealed partial class ParticleSystem : Component
{
    /// <summary>Seconds of one emission cycle (at least 0.01).</summary>
    public float Duration = 5f;

    /// <summary>Start the next cycle when one ends; otherwise stop emitting after one.</summary>
    public bool Looping = true;

    /// <summary>Restart from time 0 each time the system starts running.</summary>
    public bool PlayOnActivation = true;

    /// <summary>Seconds each particle lives.</summary>
    public ValueRange StartLifetime = new(5f);

    /// <summary>Units per second along the shape's direction.</summary>
    public ValueRange StartSpeed = new(5f);

    /// <summary>Quad edge length at emission, world units.</summary>
    public ValueRange StartSize = new(1f);

    /// <summary>Quad turn at emission, degrees.</summary>
    public ValueRange StartRotation = new(0f);

    /// <summary>Quad turn per second, degrees.</summary>
    public ValueRange RotationSpeed = new(0f);

    /// <summary>Colour of new particles (8 bits per channel once emitted).</summary>
    public Color StartColor = Color.White;

    /// <summary>Multiplies the downward pull of 9.81 units/s² (world -y); 0 floats.</summary>
    public float GravityScale;

    public ParticleSpace SimulationSpace = ParticleSpace.Local;

    /// <summary>Multiplies the scaled frame time the system advances by (0 freezes it).</summary>
    public float SimulationSpeed = 1f;

    /// <summary>Most particles alive at once; emissions beyond it are dropped.</summary>
    public int MaxParticles = 1000;

    /// <summary>Use <see cref="Seed"/> on every restart, so each run looks the same; otherwise a new seed each time.</summary>
    public bool UseFixedSeed;

    public uint Seed;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime = 10f;

    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    public EmitterShape Shape = new();

    /// <summary>Multiplies the start colour over each particle's life; none keeps it.</summary>
    public ColorGradient? ColorOverLifetime;

    /// <summary>Multiplies the start size over each particle's life; none keeps it.</summary>
    public ValueCurve? SizeOverLifetime;

    private static uint seedCounter = (uint)Environment.TickCount;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private float time;
    private float emitDebt;
    private int[] burstsDone = Array.Empty<int>();
    private ParticleRandom random = new(1);
    private ParticleRegistry? registry;

    /// <summary>True while the system emits (between a play and a stop or the end of a non-looping cycle).</summary>
    public bool IsPlaying => playing;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>
    /// Starts emitting from time 0 (this system and the systems on objects below it); a system that
    /// already plays goes on undisturbed. Particles still alive from before are kept.
    /// </summary>
    public void Play()
    {
        PlayOne();
        ForEachChildSystem(static s => s.PlayOne());
    }

    /// <summary>
    /// Stops emitting (this system and those below it); with <paramref name="clear"/> the live particles
    /// go too, otherwise they live out their lifetimes.
    /// </summary>
    public void Stop(bool clear = false)
    {
        StopOne(clear);
        if (clear) ForEachChildSystem(static s => s.StopOne(true));
        else ForEachChildSystem(static s => s.StopOne(false));
    }

    /// <summary>Removes every live particle at once, without changing whether the system plays.</summary>
    public void Clear() => count = 0;

    /// <summary>Whether the system still emits or has live particles; with <paramref name="includeChildren"/> any system below it counts too.</summary>
    public bool IsAlive(bool includeChildren = true)
    {
        if (playing || count > 0) return true;
        return includeChildren && AnyChildAlive(Transform);
    }

    /// <summary>Emits <paramref name="emitCount"/> particles now, all values from the settings (also while stopped).</summary>
    public void Emit(int emitCount)
    {
        var none = default(EmitParameters);
        Emit(none, emitCount);
    }

    /// <summary>Emits <paramref name="emitCount"/> particles now, the set values of <paramref name="parameters"/> replacing the settings.</summary>
    public void Emit(in EmitParameters parameters, int emitCount)
    {
        if (emitCount <= 0) return;
        EnsureBuffer();
        for (int i = 0; i < emitCount && count < particles.Length; i++) Spawn(parameters);
    }

    /// <summary>
    /// Copies the live particles into <paramref name="buffer"/> (as many as fit) and answers how many it
    /// copied. Entries past that are left as they were.
    /// </summary>
    public int ReadParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return ReadParticles(buffer.AsSpan());
    }

    public int ReadParticles(Span<Particle> buffer)
    {
        int n = Math.Min(count, buffer.Length);
        particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>
    /// Replaces the live particles with the first <paramref name="writeCount"/> entries of
    /// <paramref name="buffer"/> (at most <see cref="MaxParticles"/>). Entries whose remaining lifetime
    /// is 0 or less are dropped, so a buffer's unfilled (default) entries never come alive.
    /// </summary>
    public void WriteParticles(Particle[] buffer, int writeCount)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if ((uint)writeCount > (uint)buffer.Length) throw new ArgumentOutOfRangeException(nameof(writeCount), $"The count must be 0..{buffer.Length}, the buffer's length.");
        WriteParticles(new ReadOnlySpan<Particle>(buffer, 0, writeCount));
    }

    public void WriteParticles(ReadOnlySpan<Particle> source)
    {
        EnsureBuffer();
        int n = 0;
        for (int i = 0; i < source.Length && n < particles.Length; i++)
        {
            if (source[i].RemainingLifetime > 0f) particles[n++] = source[i];
        }
        count = n;
    }

    /// <summary>The particle's colour now: its start colour times the colour over lifetime.</summary>
    public Color CurrentColor(in Particle p)
    {
        Color c = p.StartColor.ToColor();
        return ColorOverLifetime == null ? c : c * ColorOverLifetime.Evaluate(p.NormalizedAge);
    }

    /// <summary>The particle's edge length now, world units: its start size times the size over lifetime.</summary>
    public float CurrentSize(in Particle p) => SizeOverLifetime == null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The live particles, valid until the next simulation step or change (for the renderer).</summary>
    public ReadOnlySpan<Particle> LiveParticles => particles.AsSpan(0, count);

    protected internal override void OnEnabled()
    {
        registry = ParticleRegistry.For(Engine);
        registry.Add(this);
        EnsureBuffer();
        if (PlayOnActivation)
        {
            count = 0;
            playing = false;
            PlayOne();
        }
    }

    protected internal override void OnDisabled()
    {
        registry?.Remove(this);
        StopOne(clear: true);
    }

    private void PlayOne()
    {
        if (playing) return;
        playing = true;
        time = 0f;
        emitDebt = 0f;
        random = new ParticleRandom(UseFixedSeed ? Seed : unchecked(seedCounter += 0x9E3779B9u));
        ResetBursts();
    }

    private void StopOne(bool clear)
    {
        playing = false;
        if (clear) count = 0;
    }

    private void ForEachChildSystem(Action<ParticleSystem> action)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) ForEachSystemBelow(children[i], action);
    }

    private static void ForEachSystemBelow(Transform t, Action<ParticleSystem> action)
    {
        var s = t.SceneObject.GetComponent<ParticleSystem>();
        if (s != null) action(s);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ForEachSystemBelow(children[i], action);
    }

    private static bool AnyChildAlive(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var s = children[i].SceneObject.GetComponent<ParticleSystem>();
            if (s != null && (s.playing || s.count > 0)) return true;
            if (AnyChildAlive(children[i])) return true;
        }
        return false;
    }

    private void EnsureBuffer()
    {
        int max = Math.Clamp(MaxParticles, 0, PackageLimits.MaxParticles);
        if (particles.Length == max) return;
        // Only when the maximum changed: keep as many live particles as still fit.
        var next = new Particle[max];
        count = Math.Min(count, max);
        particles.AsSpan(0, count).CopyTo(next);
        particles = next;
    }

    private void ResetBursts()
    {
        var bursts = Bursts ?? Array.Empty<ParticleBurst>();
        if (burstsDone.Length != bursts.Length) burstsDone = new int[bursts.Length];
        else Array.Clear(burstsDone);
    }
}
