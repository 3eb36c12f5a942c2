using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.UI;

namespace LiveWallpaper.Themes;

/// <summary>
/// Shows on screen what an animator does: the state it entered last (told by <see cref="StateEnterNotice"/>
/// on the states of the animator's controller) and the number of ticks, counted by the clip's animation
/// events that call <see cref="Tick"/>. Sits on the animator's object, since animation events call
/// operations of the components there.
/// </summary>
public class AnimatorReadout : Component
{
    /// <summary>Shows <see cref="statePrefix"/> and the state's name; optional.</summary>
    public TextLabel? stateLabel;

    public string statePrefix = "state ";

    /// <summary>Shows <see cref="tickPrefix"/> and the tick count; optional.</summary>
    public TextLabel? tickLabel;

    public string tickPrefix = "ticks ";

    private int ticks;
    private string lastState = string.Empty;

    /// <summary>Ticks counted since the scene started.</summary>
    public int Ticks => ticks;

    /// <summary>The state entered last, empty before the first.</summary>
    public string LastState => lastState;

    protected override void OnStart()
    {
        if (tickLabel != null) tickLabel.Text = tickPrefix + "0";
    }

    /// <summary>Called by <see cref="StateEnterNotice"/> when the animator entered <paramref name="state"/>.</summary>
    public void ShowState(string state)
    {
        lastState = state ?? string.Empty;
        if (stateLabel != null) stateLabel.Text = statePrefix + lastState;
    }

    /// <summary>The animation event of each beat: counts it and shows the count (a text once a beat, not per frame).</summary>
    public void Tick()
    {
        ticks++;
        if (tickLabel != null) tickLabel.Text = tickPrefix + ticks.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A state behaviour that reports each entry into its state: an information line in the engine log
/// ("Animator - {object} entered {state}") and <see cref="AnimatorReadout.ShowState"/> on every readout
/// of the animator's object.
/// </summary>
public sealed class StateEnterNotice : StateBehaviour
{
    private readonly List<AnimatorReadout> readouts = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        animator.Log.Info("Animator - " + animator.Name + " entered " + state.Name, animator.SceneObject);
        animator.SceneObject.GetComponents(readouts);
        for (int i = 0; i < readouts.Count; i++) readouts[i].ShowState(state.Name);
        readouts.Clear();
    }
}
