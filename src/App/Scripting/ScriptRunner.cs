namespace LiveWallpaper.App.Scripting;

/// <summary>
/// Plays script steps in order, just before frames: <see cref="BeforeFrame"/> runs every step that is
/// due, up to the next <c>wait N</c>, which then lets N frames run before the following step. Steps
/// can be appended while it runs (standard input feeds its runner line by line).
/// </summary>
public sealed class ScriptRunner
{
    private readonly List<ScriptStep> steps = new();
    private readonly Action<ScriptStep, Exception> onError;
    private int cursor;
    private int waitLeft;

    /// <param name="onError">Told about a step that failed; the runner goes on with the next step.</param>
    public ScriptRunner(Action<ScriptStep, Exception> onError)
    {
        this.onError = onError ?? throw new ArgumentNullException(nameof(onError));
    }

    /// <summary>True when every step has run and no wait is pending.</summary>
    public bool IsFinished => cursor >= steps.Count && waitLeft == 0;

    /// <summary>Steps that have run.</summary>
    public int StepsRun => cursor;

    public void Append(ScriptStep step) => steps.Add(step ?? throw new ArgumentNullException(nameof(step)));

    public void AppendRange(IEnumerable<ScriptStep> range)
    {
        foreach (var s in range) Append(s);
    }

    /// <summary>Runs the steps due before the coming frame.</summary>
    public void BeforeFrame(ScriptContext context)
    {
        if (waitLeft > 0)
        {
            // The coming frame is one of the frames waited for.
            waitLeft--;
            return;
        }
        while (cursor < steps.Count)
        {
            var step = steps[cursor++];
            context.ClearWait();
            try
            {
                step.Apply(context);
            }
            catch (Exception e)
            {
                onError(step, e);
            }
            int wait = context.RequestedWait;
            context.ClearWait();
            if (wait > 0)
            {
                // This frame counts as the first waited one.
                waitLeft = wait - 1;
                return;
            }
        }
    }
}
