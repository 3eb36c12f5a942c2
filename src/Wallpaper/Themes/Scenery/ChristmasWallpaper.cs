using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace LiveWallpaper.Themes;

/// <summary>The Christmas theme: each double tap (0.3 s window) pauses or resumes the rope's and then the wall's animation, each on its own.</summary>
public class ChristmasWallpaper : Component
{
    public const double DoubleTapWindow = 0.3;

    public Animator? rope, wall;

    private readonly PressDoubleTap doubleTap = new(DoubleTapWindow);

    protected override void OnFrame()
    {
        if (!doubleTap.Read(Input, Clock.GameTime)) return;
        rope!.Enabled = !rope.Enabled;
        wall!.Enabled = !wall.Enabled;
    }
}
