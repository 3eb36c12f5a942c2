using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace LiveWallpaper.Themes;

/// <summary>
/// Alternates Santa between idle and the next of <see cref="max"/> dances through the animator integer
/// "index" (0 idle, 1..max the dances) on each double tap (two presses less than 0.3 s of game time
/// apart): with max 4 the animator sees 1, 0, 2, 0, 3, 0, 4, 0, 1, ... Each double tap logs the index
/// and the idle flag ("1,False").
/// </summary>
public class DancingSantaController : Component
{
    private const double DoubleTapWindow = 0.3;

    /// <summary>Santa's animator.</summary>
    public Animator? anim;

    /// <summary>The number of dances.</summary>
    public int max = 4;

    /// <summary>True while Santa stands idle; the next double tap starts a dance.</summary>
    public bool idle = true;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);
    // The last dance.
    private int index;

    protected override void OnFrame()
    {
        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        if (idle)
        {
            index = index < max ? index + 1 : 1;
            anim!.SetInteger("index", index);
            idle = false;
        }
        else
        {
            anim!.SetInteger("index", 0);
            idle = true;
        }
        Log.Info(index.ToString(CultureInfo.InvariantCulture) + "," + (idle ? "True" : "False"), SceneObject);
    }
}
