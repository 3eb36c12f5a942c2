namespace LiveWallpaper.Engine.Physics;

/// <summary>
/// Scene settings of the physics world: the fixed step interval, the solver's iterations and substeps. While
/// the component runs they apply process-wide; when it stops (its scene ends) the values it found are
/// put back, so one theme's tuning does not carry over to the next. A scene whose bodies move fast
/// (a thrown figure) takes a shorter step so that joints hold.
/// </summary>
public sealed class PhysicsSettings : Component
{
    /// <summary>Scaled seconds between two physics steps, 0.001 to 0.1; 0 or less keeps the engine's.</summary>
    public float stepInterval;

    /// <summary>Solver iterations per step, 1 to 64; 0 or less keeps the world's.</summary>
    public int solverIterations;

    /// <summary>Relaxation iterations per step, 0 to 64; below 0 keeps the world's.</summary>
    public int relaxationIterations = -1;

    /// <summary>Solver passes per step, 1 to 16 (see <see cref="PhysicsWorld.Substeps"/>); 0 or less keeps the world's.</summary>
    public int substeps;

    private float previousInterval;
    private (int Solver, int Relaxation) previousIterations;
    private int previousSubsteps;
    private bool applied;

    protected internal override void OnEnabled()
    {
        var world = Engine.Physics();
        previousInterval = Clock.PhysicsStepInterval;
        previousIterations = world.SolverIterations;
        previousSubsteps = world.Substeps;
        applied = true;
        if (stepInterval > 0f) Clock.PhysicsStepInterval = Math.Clamp(stepInterval, 0.001f, 0.1f);
        int solver = solverIterations > 0 ? Math.Clamp(solverIterations, 1, 64) : previousIterations.Solver;
        int relaxation = relaxationIterations >= 0 ? Math.Clamp(relaxationIterations, 0, 64) : previousIterations.Relaxation;
        world.SolverIterations = (solver, relaxation);
        if (substeps > 0) world.Substeps = substeps;
    }

    protected internal override void OnDisabled()
    {
        if (!applied) return;
        applied = false;
        Clock.PhysicsStepInterval = previousInterval;
        var world = Engine.Physics();
        world.SolverIterations = previousIterations;
        world.Substeps = previousSubsteps;
    }
}
