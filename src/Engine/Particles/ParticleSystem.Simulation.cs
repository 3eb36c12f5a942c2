/*
 * Advances a particle system by one time step: live particles age and move first, then new ones
 * are emitted if the system is playing. Simulate drives both halves over the shared particles
 * array, whose first count entries are the live ones; ageing closes the gaps left by dead
 * particles and emission appends behind the survivors. Emission walks the cycle in steps, turning
 * the rate into whole particles and firing the bursts whose time has come. Spawn creates each
 * particle, drawing from the shared random generator in a fixed order, so a given seed repeats
 * only while that order and the settings stay the same.
 */
using System.Numerics;

namespace LiveWallpaper.Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>The downward pull that <see cref="GravityScale"/> multiplies, units/s² in world space.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const float MinDuration = 0.01f;
    private const float MinBurstInterval = 0.01f;

    /// <summary>Advances the system by <paramref name="frameTime"/> seconds of scaled game time (the registry calls it once per frame).</summary>
    internal void Simulate(float frameTime)
    {
        float dt = frameTime * SimulationSpeed;
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(dt > 0f)) return;
        EnsureBuffer();
        // Ageing before emitting frees slots for this step's new particles and lets those start
        // with their full lifetime.
        Age(dt);
        if (playing) EmitOverTime(dt);
    }

    private void Age(float dt)
    {
        // The velocity change for the whole step is the same for every particle, so it is worked
        // out once.
        Vector3 pull = Gravity * (GravityScale * dt);
        if (SimulationSpace == ParticleSpace.Local && pull != Vector3.Zero)
        {
            // Local particles feel world gravity turned into the object's axes.
            pull = Transform.InverseTransformDirection(pull);
        }
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            ref Particle p = ref particles[read];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            // Velocity changes before position, so a particle moves with the speed it has at the
            // end of the step.
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            // Stable compaction: the survivors keep their order, so reads are predictable.
            if (write != read) particles[write] = p;
            write++;
        }
        count = write;
    }

    private void EmitOverTime(float dt)
    {
        float duration = MathF.Max(Duration, MinDuration);
        float left = dt;
        // A long frame may cross the end of one or more cycles: finish each cycle, then wrap.
        while (left > 0f && playing)
        {
            // With a duration of 1, time at 0.9 and 0.25 to go, this takes 0.1, wraps, then takes
            // 0.15.
            float step = MathF.Min(left, duration - time);
            time += step;
            left -= step;
            // Carries the fraction of a particle between steps and across cycles: at 10 per second
            // and steps of 0.016 the debt grows by 0.16, so the seventh step reaches 1.12, emits
            // one and keeps 0.12.
            emitDebt += MathF.Max(0f, RateOverTime) * step;
            int due = (int)emitDebt;
            // The full amount is paid even when the buffer has no room, so dropped particles are
            // not made up later.
            emitDebt -= due;
            var none = default(EmitParameters);
            for (int i = 0; i < due && count < particles.Length; i++) Spawn(none);
            FireBursts(time);
            // The tolerance absorbs rounding, as the summed time can land just short of the
            // duration.
            if (time >= duration - 1e-6f)
            {
                if (Looping)
                {
                    time = 0f;
                    ResetBursts();
                }
                else
                {
                    time = duration;
                    playing = false;
                }
            }
        }
    }

    private void FireBursts(float to)
    {
        var bursts = Bursts;
        if (bursts == null || bursts.Length == 0) return;
        // The counters run parallel to Bursts and must match its length before they are indexed.
        if (burstsDone.Length != bursts.Length) ResetBursts();
        var none = default(EmitParameters);
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly ParticleBurst burst = ref bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            float interval = MathF.Max(burst.Interval, MinBurstInterval);
            while (burstsDone[b] < cycles)
            {
                // Each repeat fires once per cycle, in the step that reaches its time (time 0: the first step).
                if (burst.Time + burstsDone[b] * interval > to) break;
                burstsDone[b]++;
                for (int i = 0; i < burst.Count && count < particles.Length; i++) Spawn(none);
            }
        }
    }

    /// <summary>
    /// Appends without a bounds check: callers must first make sure that count is below the
    /// buffer's length.
    /// </summary>
    private void Spawn(in EmitParameters over)
    {
        float speed = StartSpeed.At(random.NextFloat());
        float lifetime = over.HasStartLifetime ? over.StartLifetime : StartLifetime.At(random.NextFloat());
        float size = over.HasStartSize ? over.StartSize : StartSize.At(random.NextFloat());
        float rotation = over.HasRotation ? over.Rotation : StartRotation.At(random.NextFloat());
        float spin = RotationSpeed.At(random.NextFloat());
        SampleShape(out Vector3 localPosition, out Vector3 localDirection);
        uint seed = random.NextUInt();
        // Checked after the draws, so a particle dropped for its lifetime still advances the
        // random sequence.
        if (!(lifetime > 0f)) return;

        Vector3 position, velocity;
        if (SimulationSpace == ParticleSpace.World)
        {
            position = over.HasPosition ? over.Position : Transform.TransformPoint(localPosition);
            velocity = over.HasVelocity ? over.Velocity : Transform.TransformDirection(localDirection) * speed;
        }
        else
        {
            position = over.HasPosition ? over.Position : localPosition;
            velocity = over.HasVelocity ? over.Velocity : localDirection * speed;
        }

        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Rotation = rotation,
            AngularVelocity = spin,
            StartSize = size,
            StartColor = over.HasStartColor ? over.StartColor : StartColor.ToColor32(),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            RandomSeed = seed,
        };
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var shape = Shape ?? DefaultShape;
        switch (shape.Kind)
        {
            case EmitterShapeKind.Point:
                position = Vector3.Zero;
                direction = random.OnUnitSphere();
                break;
            case EmitterShapeKind.Sphere:
            {
                Vector3 p = random.InsideUnitSphere();
                position = p * shape.Radius;
                float l = p.Length();
                // Too near the centre the offset gives no reliable direction, so a random one is
                // used.
                direction = l > 1e-4f ? p / l : random.OnUnitSphere();
                break;
            }
            case EmitterShapeKind.Box:
                position = new Vector3(random.NextSigned(), random.NextSigned(), random.NextSigned()) * (shape.BoxSize * 0.5f);
                direction = Vector3.UnitZ;
                break;
            default:
            {
                // The disc point's distance from the axis sets how far its direction leans out, so
                // the rim emits at the full angle and the centre straight along +z.
                Vector2 u = random.InsideUnitCircle();
                position = new Vector3(u.X * shape.Radius, u.Y * shape.Radius, 0f);
                // At 25 degrees the tangent is about 0.466: a rim point leans the full 25 degrees,
                // one halfway out about 13. The clamp keeps the tangent finite.
                float lean = MathF.Tan(Math.Clamp(shape.Angle, 0f, 89f) * (MathF.PI / 180f));
                direction = Vector3.Normalize(new Vector3(u.X * lean, u.Y * lean, 1f));
                break;
            }
        }
    }

    /// <summary>
    /// Stands in when Shape is null; shared by all systems, so it must only be read.
    /// </summary>
    private static readonly EmitterShape DefaultShape = new();
}
