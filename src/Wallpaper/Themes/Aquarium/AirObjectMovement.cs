namespace LiveWallpaper.Themes;

/// <summary>
/// A swimming fish: each physics step it steers its rigid body toward the current waypoint of its
/// route, pushed away from the other fish and the walls, and turns toward its heading. At start the
/// route is a random path of the <see cref="AquariumManager"/>, swum in a loop; a press on the fish
/// (<see cref="AquariumSwimmer.OnDoubleTap"/>) makes the escape points the route for good and speeds it
/// up five times for 4 s. Needs an <see cref="AquariumManager"/> created before its start, a rigid body,
/// and an animator on its object or below it.
/// </summary>
public class AirObjectMovement : AquariumSwimmer
{
    private protected override bool AnimatorRequired => true;

    private protected override Tank ReadTank()
    {
        var manager = AquariumManager.instance!;
        return new Tank(manager.escapePointparent, manager.paths, manager.airObjects, manager.walls);
    }
}
