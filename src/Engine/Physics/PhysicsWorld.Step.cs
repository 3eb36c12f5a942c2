using System.Numerics;
using Jitter2.LinearMath;

namespace LiveWallpaper.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One physics step, run by the engine after the components' physics-step callbacks: build what
    /// changed → move bodies whose transform code changed and start kinematic moves → advance the
    /// solver → write poses back → find trigger overlaps and contacts → notify components, sorted.
    /// </summary>
    private void Step()
    {
        long begin = System.Diagnostics.Stopwatch.GetTimestamp();
        EnsureBuilt();
        float dt = StepInterval;
        if (dt != lastDampingInterval)
        {
            lastDampingInterval = dt;
            for (int i = 0; i < links.Count; i++) links[i].ApplyDamping(dt);
        }
        for (int i = 0; i < links.Count; i++) SyncIn(links[i], dt);
        substepImpulses.Clear();
        long solveBegin = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, multiThread: false);
        long solveEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCount++;
        for (int i = 0; i < links.Count; i++) SyncOut(links[i]);
        UpdateTriggers();
        UpdateContacts();
        DispatchEvents();
        SolverTicks += solveEnd - solveBegin;
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - begin - (solveEnd - solveBegin);
    }

    /// <summary>Stopwatch ticks spent in Jitter's solver over all steps, for benchmarks.</summary>
    public long SolverTicks { get; private set; }

    /// <summary>Stopwatch ticks spent around the solver (syncing, triggers, contacts, notifications) over all steps.</summary>
    public long StepTicks { get; private set; }

    /// <summary>Frame stage after the physics steps: draw interpolated bodies, then pointer events on colliders.</summary>
    private void AfterSteps()
    {
        ApplyInterpolation();
        RunPointerEvents();
    }

    private void SyncIn(BodyLink link, float dt)
    {
        var body = link.Body;
        if (body == null) return;
        var t = link.Object.Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        if (!link.HasSynced || pos != link.SyncedPosition || rot != link.SyncedRotation) link.Teleport(pos, rot);

        if (link.HasMoveTarget || link.HasRotationTarget)
        {
            Quaternion targetRot = link.HasRotationTarget ? link.RotationTarget : rot;
            Vector3 targetPos = link.HasMoveTarget ? link.MoveTarget : pos;
            link.HasMoveTarget = link.HasRotationTarget = false;
            if (link.IsKinematic)
            {
                // A kinematic move travels at the velocity that reaches the target in one step, so it pushes what it meets.
                Vector3 bodyTarget = targetPos + Vector3.Transform(link.CenterOfMass, targetRot);
                body.Velocity = ((bodyTarget - body.Position.ToN()) / dt).ToJ();
                body.AngularVelocity = (AngularVelocityBetween(rot, targetRot) / dt).ToJ();
                if (!body.IsActive) body.SetActivationState(true);
                link.MovingThisStep = true;
                link.StepTargetPosition = targetPos;
                link.StepTargetRotation = targetRot;
            }
            else if (link.Component != null)
            {
                link.Teleport(targetPos, targetRot);
                link.WriteTransform(targetPos, targetRot);
            }
        }
        if (link.Interpolates)
        {
            link.ReadBodyPose(out link.PreviousPosition, out link.PreviousRotation);
        }
    }

    private void SyncOut(BodyLink link)
    {
        var body = link.Body;
        if (body == null || link.Component == null) return;
        if (link.MovingThisStep)
        {
            link.MovingThisStep = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            link.Teleport(link.StepTargetPosition, link.StepTargetRotation);
            link.WriteTransform(link.StepTargetPosition, link.StepTargetRotation);
            return;
        }
        if (link.IsKinematic || !body.IsActive) return;
        link.ReadBodyPose(out var pos, out var rot);
        if (link.Interpolates)
        {
            link.CurrentPosition = pos;
            link.CurrentRotation = rot;
            if (!link.InterpolationValid)
            {
                link.PreviousPosition = pos;
                link.PreviousRotation = rot;
                link.InterpolationValid = true;
            }
            return;
        }
        link.WriteTransform(pos, rot);
    }

    private void ApplyInterpolation()
    {
        var clock = engine.Clock;
        float interval = clock.PhysicsStepInterval;
        float alpha = interval > 0f ? (float)((clock.GameTime - clock.PhysicsTime) / interval) : 1f;
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link.Body == null || !link.Interpolates || !link.InterpolationValid) continue;
            Vector3 p = Vector3.Lerp(link.PreviousPosition, link.CurrentPosition, alpha);
            Quaternion q = Quaternion.Slerp(link.PreviousRotation, link.CurrentRotation, alpha);
            link.WriteTransform(p, q);
        }
    }

    /// <summary>The angular velocity (radians) that turns <paramref name="from"/> into <paramref name="to"/> in one unit of time, the short way.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d;
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * angle;
    }
}
