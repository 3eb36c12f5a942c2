using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace LiveWallpaper.Simulation;

/// <summary>
/// Placed on states of the ragdoll's animator controller: raises <see cref="StateEnterEvent"/> with the
/// animator, the entered state and the layer index each time such a state is entered.
/// </summary>
public class RagdollAnimatorSMB : StateBehaviour
{
    /// <summary>Anyone may add a subscriber; raised only when there is one.</summary>
    public Action<Animator, AnimatorStateInfo, int>? StateEnterEvent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        StateEnterEvent?.Invoke(animator, state, layerIndex);
    }
}
