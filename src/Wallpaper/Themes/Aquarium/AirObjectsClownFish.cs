namespace LiveWallpaper.Themes;

/// <summary>
/// The fish of the second aquarium theme: swims like <see cref="AirObjectMovement"/>, with the same
/// defaults, but reads <see cref="ClownFishManager"/> and needs no animator unless
/// <see cref="AquariumSwimmer.turtle"/> is set (an unmarked fish without one flees and slows down
/// without touching any animation).
/// <para>Each physics step it steers its rigid body toward the current waypoint of its
/// route, pushed away from the other fish and the walls, and turns toward its heading. At start the
/// route is a random path of the <see cref="ClownFishManager"/>, swum in a loop; a press on the fish
/// (<see cref="AquariumSwimmer.OnDoubleTap"/>) makes the escape points the route for good and speeds it
/// up five times for 4 s. Needs a <see cref="ClownFishManager"/> created before its start and a rigid body.</para>
/// </summary>
public class AirObjectsClownFish : AquariumSwimmer
{
    private protected override bool AnimatorRequired => false;

    private protected override Tank ReadTank()
    {
        var manager = ClownFishManager.instance!;
        return new Tank(manager.escapePointparent, manager.paths, manager.airObjects, manager.walls);
    }
}
