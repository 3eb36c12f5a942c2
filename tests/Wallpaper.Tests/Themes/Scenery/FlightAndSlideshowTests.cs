/*
 * Tests a double-tap space flight, the events that end it, and a slideshow, each in a small scene
 * built through SceneryFixture. Three helpers, Flight, Events and Show, load a scene, wire the
 * component's fields and return the parts a test needs. The tests then press, step frames or call
 * the event methods, and read animator parameters, camera poses or the name of the shown texture.
 * The flight scenes run at 1/60 s a frame and the slideshow at 0.05 s, so the same gap in frames
 * means a different time in each.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Scenery;

public class FlightAndSlideshowTests
{
    private static (SceneryFixture f, SpaceTravel travel, Animator flight, Camera flyingCamera) Flight()
    {
        var f = new SceneryFixture();
        SpaceTravel travel = null!;
        Animator flight = null!;
        Camera cam = null!;
        f.Load(s =>
        {
            var flyer = s.CreateObject("Flight");
            flight = flyer.AddAnimator(("Speed", AnimatorParameterType.Float));
            var camObject = s.CreateObject("FlyingCamera", flyer.Transform);
            cam = camObject.AddComponent<Camera>();
            // Starts switched off, so that finding it enabled later proves the component did it.
            cam.Enabled = false;
            travel = s.CreateObject("Travel").AddComponent<SpaceTravel>();
            travel._spaceTravelAnimator = flight;
            travel._animatedCamera = camObject;
        });
        // Half a second passes first, longer than the 0.3 s window. Without it a single press
        // would already start the flight, as a test below shows.
        f.Runner.Step(30);
        return (f, travel, flight, cam);
    }

    [Fact]
    public void SpaceTravel_DoubleTapAtRest_StartsTheFlightAndTheFlyingCamera()
    {
        var (f, _, flight, cam) = Flight();
        f.DoubleTap();
        Assert.Contains("double tap", f.Runner.Log.Messages);
        Assert.Equal(1f, flight.GetFloat("Speed"));
        Assert.True(cam.Enabled);
    }

    [Fact]
    public void SpaceTravel_DoubleTapDuringAFlight_LeavesTheSpeed_AndSwitchesTheCameraOnAgain()
    {
        var (f, _, flight, cam) = Flight();
        // Any speed other than zero stands for a flight under way; 2.5 differs from the starting
        // speed of 1, so a restart would be noticed.
        flight.SetFloat("Speed", 2.5f);
        f.DoubleTap();
        Assert.Equal(2.5f, flight.GetFloat("Speed"));
        Assert.True(cam.Enabled);
    }

    /// <summary>
    /// At 1/60 s a frame, 17 frames are about 0.283 s and 19 about 0.317 s. The 18 frames that land
    /// on the 0.3 s limit itself are left out.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(17, true)]
    [InlineData(19, false)]
    public void SpaceTravel_TwoPresses_AreADoubleTapOnlyWithinThreeTenthsOfASecond(int gapFrames, bool doubleTap)
    {
        var (f, _, flight, _) = Flight();
        f.DoubleTap(gapFrames);
        Assert.Equal(doubleTap ? 1f : 0f, flight.GetFloat("Speed"));
    }

    [Fact]
    public void SpaceTravel_AFirstPressWithinTheFirstWindowOfGameTime_AlreadyCounts()
    {
        var f = new SceneryFixture();
        Animator flight = null!;
        f.Load(s =>
        {
            var cam = s.CreateObject("Cam");
            cam.AddComponent<Camera>();
            flight = cam.AddAnimator(("Speed", AnimatorParameterType.Float));
            var t = s.CreateObject("Travel").AddComponent<SpaceTravel>();
            t._spaceTravelAnimator = flight;
            t._animatedCamera = cam;
        });
        // No frame has run before this press, so it comes within 0.3 s of time zero and counts as
        // the second of a pair.
        f.Press();
        Assert.Equal(1f, flight.GetFloat("Speed"));
    }

    private static (SceneryFixture f, SetAnimatorSpeed events, Animator flight, SceneObject flying, SceneObject target, Transform pivot) Events()
    {
        var f = new SceneryFixture();
        SetAnimatorSpeed events = null!;
        Animator flight = null!;
        SceneObject flying = null!, target = null!;
        Transform pivot = null!;
        f.Load(s =>
        {
            var flyer = s.CreateObject("Flight");
            flight = flyer.AddAnimator(("Speed", AnimatorParameterType.Float));
            events = flyer.AddComponent<SetAnimatorSpeed>();
            flying = s.CreateObject("FlyingCamera", flyer.Transform);
            flying.AddComponent<Camera>();
            flying.Transform.Position = new Vector3(10, 20, 30);
            flying.Transform.Rotation = Angles.FromEuler(10, 40, 0);
            var rig = s.CreateObject("Rig");
            // The offset parent makes local and world positions differ: copying the flying
            // camera's position into the local one would put the target at x = 5, not 10.
            rig.Transform.Position = new Vector3(-5, 0, 0);
            target = s.CreateObject("TargetCamera", rig.Transform);
            target.AddComponent<Camera>();
            pivot = s.CreateObject("GyroPivot").Transform;
            events._animator = flight;
            events._animatedCamera = flying;
            events._targetCamera = target;
            events._gyroCamera = pivot;
        });
        // The flight has to be running, or the tests could not see it being stopped.
        flight.SetFloat("Speed", 1f);
        f.Runner.Step();
        return (f, events, flight, flying, target, pivot);
    }

    /// <summary>
    /// Both event methods must have the same full effect, so one set of checks serves the two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetRotation_AndSetAnimatorSpeedToZero_StopTheFlightAndHandThePoseToTheTargetCamera(bool toZero)
    {
        var (_, events, flight, flying, target, _) = Events();
        if (toZero) events.SetAnimatorSpeedToZero();
        else events.SetRotation();
        Assert.Equal(0f, flight.GetFloat("Speed"));
        Assert.False(flying.GetComponent<Camera>()!.Enabled);
        Assert.True(Vector3.Distance(new Vector3(10, 20, 30), target.Transform.Position) < 1e-4f);
        Assert.True(Angles.Between(flying.Transform.Rotation, target.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void SetCameraEventTracker_MovesThePivotToItsPoint_AndHangsTheCameraFromItWithoutMovingIt(int index)
    {
        var (_, events, _, _, target, pivot) = Events();
        // Gives the target camera the pose from the end of the flight, which the tracker must then
        // preserve while it changes the parent.
        events.SetRotation();
        Vector3 position = target.Transform.Position;
        Quaternion rotation = target.Transform.Rotation;
        events.SetCameraEventTracker(index);
        Assert.Equal(SetAnimatorSpeed.CameraEventPoints[index], pivot.Position);
        Assert.Same(pivot, target.Transform.Parent);
        // The parent changes but the world pose does not, so the local pose has to be recomputed
        // against the pivot; otherwise the view would leap.
        Assert.True(Vector3.Distance(position, target.Transform.Position) < 1e-3f);
        Assert.True(Angles.Between(rotation, target.Transform.Rotation) < 0.01f);
        // Whatever turns the pivot now swings the camera around the event point.
        pivot.Rotate(new Vector3(0, 90, 0));
        // Turning a parent keeps its child at the same distance, so an equal distance shows the
        // camera really hangs from the pivot.
        Assert.Equal(Vector3.Distance(position, pivot.Position), Vector3.Distance(target.Transform.Position, pivot.Position), 2);
    }

    /// <summary>
    /// These are the nearest indexes outside 0 to 4. The call must return without throwing and
    /// leave both the camera's parent and the pivot alone.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void SetCameraEventTracker_OutsideTheFivePoints_ChangesNothing(int index)
    {
        var (_, events, _, _, target, pivot) = Events();
        var parent = target.Transform.Parent;
        events.SetCameraEventTracker(index);
        Assert.Same(parent, target.Transform.Parent);
        Assert.Equal(Vector3.Zero, pivot.Position);
    }

    /// <summary>
    /// Slides feed the running show and the four images the double-tap modes. The wait between
    /// slides is midSpeed, in seconds; the default 0.5 is ten frames here.
    /// </summary>
    private static (SceneryFixture f, ScreenShow show, MeshRenderer quad, Texture[] slides, Texture[] fixedImages) Show(int slideCount, float midSpeed = 0.5f)
    {
        var f = new SceneryFixture(0.05f);
        ScreenShow show = null!;
        MeshRenderer quad = null!;
        var slides = SceneryFixture.Textures(slideCount, "slide");
        var images = SceneryFixture.Textures(4, "img");
        f.Load(s =>
        {
            quad = SceneryFixture.Quad(s, "Screen");
            show = quad.SceneObject.AddComponent<ScreenShow>();
            show.screenImages = slides.ToList();
            show.imgs = images.ToList();
            show.midSpeed = midSpeed;
        });
        return (f, show, quad, slides, images);
    }

    /// <summary>
    /// Null until the show has put its first texture on the quad's material.
    /// </summary>
    private static string? Shown(MeshRenderer quad) => quad.SharedMaterial!.MainTexture?.Name;

    [Fact]
    public void ScreenShow_ThreeSlides_Show012ThenOnly1And2()
    {
        var (f, _, quad, _, _) = Show(3);
        // The show starts in the first frame; each slide follows 0.5 s after the previous one.
        f.Runner.Step();
        var seen = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            // Each pass advances exactly one wait, so one name is read per slide. After the last
            // slide the show goes back to index 1, so slide0 appears once per start.
            f.Runner.StepSeconds(0.5);
            seen.Add(Shown(quad));
        }
        Assert.Equal(new[] { "slide0", "slide1", "slide2", "slide1", "slide2", "slide1", "slide2" }, seen);
    }

    [Fact]
    public void ScreenShow_FirstSlide_ComesOnlyAfterTheFirstWait()
    {
        var (f, _, quad, _, _) = Show(3);
        f.Runner.StepSeconds(0.4);
        Assert.Null(Shown(quad));
    }

    [Fact]
    public void ScreenShow_FiveDoubleTaps_TakeTheModes12340_AndTheLastRestartsTheShowAtSlide0()
    {
        var (f, show, quad, _, _) = Show(3);
        // By now the show has passed slide0, so seeing slide0 again at the end proves that the
        // counter was reset.
        f.Runner.StepSeconds(1.2);
        var shown = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            // Two frames put the presses 0.1 s apart. The helper's default of six would make it
            // 0.3 s at this frame time.
            f.DoubleTap(2);
            shown.Add(Shown(quad));
            Assert.Equal(i + 1, show.DoubleTapMode);
            // Two full waits go by without a change, which shows that the slideshow stops while a
            // fixed image is up.
            f.Runner.StepSeconds(1.0);
            Assert.Equal(shown[^1], Shown(quad));
        }
        Assert.Equal(new[] { "img0", "img1", "img2", "img3" }, shown);
        Assert.Contains("here2", f.Runner.Log.Messages);
        Assert.Equal(4, f.Runner.Log.Messages.Count(m => m == "here3"));

        f.DoubleTap(2);
        Assert.Equal(0, show.DoubleTapMode);
        Assert.Contains("here1", f.Runner.Log.Messages);
        // Returning to mode 0 restarts the show, and a show waits before its first slide, so the
        // last image stays for another 0.5 s.
        Assert.Equal("img3", Shown(quad));
        f.Runner.StepSeconds(0.5);
        Assert.Equal("slide0", Shown(quad));
        f.Runner.StepSeconds(0.5);
        Assert.Equal("slide1", Shown(quad));
    }

    [Fact]
    public void ScreenShow_ChangeScreen0Twice_RunsTwoShows()
    {
        // Five slides leave room for two steps of the counter without it wrapping.
        var (f, show, _, _, _) = Show(5, midSpeed: 0.5f);
        f.Runner.Step();
        // Starts a second show without ending the one from the scene's start; both then advance
        // the same counter.
        show.ChangeScreen(0);
        int before = show.Counter;
        f.Runner.StepSeconds(0.5);
        // The start's show and the new one each moved the shared counter on.
        Assert.Equal(before + 2, show.Counter);
    }

    [Fact]
    public void ScreenShow_OneSlide_KeepsShowingIt_InsteadOfFailing()
    {
        var (f, _, quad, _, _) = Show(1);
        // Long enough for four waits. With a single slide, going back to index 1 would read past
        // the end of the list, so the show must stay on slide 0.
        f.Runner.StepSeconds(2.1);
        Assert.Equal("slide0", Shown(quad));
        // The log is checked as well, because the picture alone would look right even if the show
        // had died with an exception.
        Assert.DoesNotContain(f.Runner.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void ScreenShow_ZeroWait_ChangesTheSlideEveryFrame()
    {
        var (f, _, quad, _, _) = Show(3, midSpeed: 0f);
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            f.Runner.Step();
            seen.Add(Shown(quad));
        }
        // The first frame only starts the show, so nothing is shown yet. Even with no wait each
        // slide lasts one frame, and the loop still returns to slide1.
        Assert.Equal(new[] { null, "slide0", "slide1", "slide2", "slide1" }, seen);
    }
}
