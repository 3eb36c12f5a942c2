/*
 * Loads sample themes from their source folders and checks that their components react on screen
 * to touches, keys, locks and tilts. Load validates the package, sets up a simulated phone and,
 * when asked, a simulated host app, and then loads the named scene. The tests drive these while
 * stepping frames and read animator states, materials, particle systems and positions. Frame
 * counts matter throughout: they let transitions finish and keep separate taps from pairing up.
 * The last test loads nothing and instead searches the text of each sample's first scene for
 * component names.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Particles;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Scenes;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Input;
using LiveWallpaper.Simulation.Pond;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Controllers;

/// <summary>
/// The samples that show one family of components each (tools/make-component-samples.py), loaded as
/// packages and driven by scripted touches, keys, locks and tilts: each component does what its
/// sample says on screen.
/// </summary>
public sealed class ComponentSampleThemeTests : IDisposable
{
    /// <summary>
    /// Runs once, before the first test instance is made. Scenes name their components by type, so
    /// the assembly that holds them has to be registered before any scene is loaded.
    /// </summary>
    static ComponentSampleThemeTests() => ComponentTypes.Register(typeof(YellowRobotController).Assembly);

    /// <summary>
    /// xUnit makes a new instance for each test, so this reset runs before every one of them. The
    /// state belongs to the classes and would otherwise pass from one engine to the next.
    /// </summary>
    public ComponentSampleThemeTests()
    {
        AndroidWallpaperManager.ResetClassWideStateForTests();
        FlyingKioskController.ResetClassWideStateForTests();
    }

    /// <summary>
    /// Clears the same state again after each test, so that test classes running later do not
    /// inherit a lock or preview state from here.
    /// </summary>
    public void Dispose()
    {
        AndroidWallpaperManager.ResetClassWideStateForTests();
        FlyingKioskController.ResetClassWideStateForTests();
    }

    /// <summary>
    /// Host is null when android is false, so a test that locks or unlocks has to keep the default.
    /// </summary>
    private static (FrameRunner Runner, SimulatedPhone Phone, SimulatedHostApp? Host) Load(string folder, string scene, bool android = true, PhoneSensors sensors = PhoneSensors.AccelerometerOnly)
    {
        string path = Simulation.PropsSampleThemeTests.SampleFolder(folder);
        // A package with any reported problem fails here, before an engine exists, so later
        // failures are about behaviour and not about a broken sample.
        Assert.Empty(PackageChecker.CheckSource(path));
        var runner = new FrameRunner();
        // Phone and host are installed before the scene is loaded, so the components can already
        // find them when they start.
        var phone = runner.UsePhone(sensors);
        var host = android ? SimulatedHostApp.Install(runner.Engine) : null;
        runner.Engine.Packages.Add(ZipThemePackageReader.FromStorage(ThemeStorage.FromFolder(path), path));
        Assert.NotNull(runner.Engine.Scenes.LoadNow(scene));
        return (runner, phone, host);
    }

    /// <summary>
    /// Reads the Animator on the same object as the first T in the scene. The null-forgiving marks
    /// check nothing: a missing component or animator ends the test with an exception.
    /// </summary>
    private static string State<T>(SceneEngine engine, int layer = 0) where T : Component =>
        engine.FindFirst<T>()!.GetComponent<Animator>()!.GetCurrentStateInfo(layer).Name;

    /// <summary>
    /// Presses the same spot in two successive frames. The second step lets the components handle
    /// the second press, so callers can check the resulting state straight away.
    /// </summary>
    private static void DoubleTap(FrameRunner runner)
    {
        runner.Input.Click(270, 300);
        runner.Step();
        runner.Input.Click(270, 300);
        runner.Step();
    }

    /// <summary>
    /// Warnings and plain messages are allowed. Without this check an exception that the engine
    /// caught and logged could go unnoticed.
    /// </summary>
    private static void AssertNoErrors(FrameRunner runner) =>
        Assert.DoesNotContain(runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);

    [Fact]
    public void LockStates_DoubleTapLockAndUnlock_PlayTheRocketsCatsAndAztecStates()
    {
        var (runner, _, host) = Load("lock-states", "LockStates");
        var engine = runner.Engine;
        runner.Step(30);
        Assert.Equal("Screen1", State<CardboardRocket_Controller>(engine));
        Assert.Equal("LW 1", State<Aztec_Controller>(engine));

        DoubleTap(runner);
        // Checked without further steps: DoubleTap has just run the frame of the second press, so
        // the transition state itself is visible. Eighty frames later it has given way to the
        // second screen.
        Assert.Equal("Screen1_to_Screen2", State<CardboardRocket_Controller>(engine));
        Assert.Equal("DoubleTap", State<CartoonCatsController>(engine));
        Assert.Equal("Double Tap to LW 2", State<Aztec_Controller>(engine));
        // The falling stars stop with the double tap and are expected back only after the unlock.
        Assert.False(engine.FindObject("FallingStars")!.GetComponent<ParticleSystem>()!.IsPlaying);
        runner.Step(80);
        Assert.Equal("Screen2", State<CardboardRocket_Controller>(engine));
        Assert.Equal("LW 2", State<Aztec_Controller>(engine));

        host!.Lock();
        // Ninety frames give the lock animations time to reach their resting states, since the
        // short states in between are not checked.
        runner.Step(90);
        // Locked on the second screen the rocket dims its planet instead of playing "Lock" again;
        // the grey cat (the current one after a double tap) curls up and sleeps; the sun sets.
        Assert.Equal("Dim", State<CardboardRocket_Controller>(engine, 1));
        Assert.Equal("LockscreenLoopGreyCat", State<CartoonCatsController>(engine));
        Assert.Equal("Night", State<Aztec_Controller>(engine));

        host.Unlock();
        runner.Step(120);
        // Unlocking returns the rocket and the Aztec scene to their first screens, although both
        // were on the second when the phone was locked.
        Assert.Equal("Screen1", State<CardboardRocket_Controller>(engine));
        Assert.Equal("Idle", State<CartoonCatsController>(engine));
        Assert.Equal("LW 1", State<Aztec_Controller>(engine));
        Assert.True(engine.FindObject("FallingStars")!.GetComponent<ParticleSystem>()!.IsPlaying, "the stars fall again after the unlock");
        Assert.Contains("Lock is Started", runner.Log.Messages);
        Assert.Contains("Unlock is called", runner.Log.Messages);
        AssertNoErrors(runner);
    }

    [Fact]
    public void LockOpeners_QuickDoubleTapOpensBoxAndScreens_LockClosesAllAndCoversThePond()
    {
        var (runner, _, host) = Load("lock-openers", "LockOpeners");
        var engine = runner.Engine;
        // Past the first 0.6 s, in which a lone press would already count as a double tap.
        runner.Step(60);
        // The pond opens by itself after the start; no tap has been made yet.
        Assert.Equal("Open", State<KoiFishController>(engine));
        // Fetched once and reused, as the object is switched on and off but stays the same. It is
        // hidden while the pond is open and shown while it is closed.
        var leaves = engine.FindFirst<KoiFishController>()!.Enviroment!;
        Assert.False(leaves.ActiveSelf);
        Assert.True(engine.FindFirst<GyroscopeRotation>()!.Enabled);

        DoubleTap(runner);
        // The box and the dual screens need time to play their opening, so their final states are
        // read 100 frames after the taps.
        runner.Step(100);
        Assert.Equal("Scene (2)", State<TransformerController>(engine));
        Assert.Equal("Open", State<TransformerDualScreenController>(engine));

        host!.Lock();
        runner.Step(60);
        Assert.Equal("Closed", State<TransformerController>(engine));
        Assert.Equal("Closed", State<TransformerDualScreenController>(engine));
        Assert.Equal("Closed", State<KoiFishController>(engine));
        Assert.True(leaves.ActiveSelf);
        // Gyroscope control follows the pond: off while it is closed and on again once it has
        // opened.
        Assert.False(engine.FindFirst<GyroscopeRotation>()!.Enabled);

        host.Unlock();
        // No tap follows the unlock, so the pond has to reopen by itself.
        runner.Step(150);
        Assert.Equal("Open", State<KoiFishController>(engine));
        Assert.False(leaves.ActiveSelf);
        Assert.True(engine.FindFirst<GyroscopeRotation>()!.Enabled);
        AssertNoErrors(runner);
    }

    [Fact]
    public void Emission_KNextColour_DoubleTapDarkensAndStopsTheFan_LockStopsTheSparks()
    {
        var (runner, _, host) = Load("emission", "Emission");
        var engine = runner.Engine;
        runner.Step(10);
        var script = engine.FindFirst<PC_Emission_Controller_Script>()!;
        // The colour is read from the material that the script changes, so the test sees the value
        // used for drawing and not a field of the script.
        var strip = script.materials[0]!;
        Color first = strip.GetColor("_EmissionColor");
        runner.Input.TapKey(Key.K);
        runner.Step();
        Color second = strip.GetColor("_EmissionColor");
        // Comparing with the first colour proves that the key did something; the blue and red
        // channels then show which colour came next.
        Assert.NotEqual(first, second);
        Assert.True(second.B > second.R, $"the second colour is the blue one, got {second}");

        DoubleTap(runner);
        runner.Step(2);
        // The channels are added up so that one check covers all three: the sum is 0 for black,
        // whatever the alpha.
        Assert.Equal(0f, strip.GetColor("_EmissionColor").R + strip.GetColor("_EmissionColor").G + strip.GetColor("_EmissionColor").B);
        Assert.Equal(0f, engine.FindObject("Fan")!.GetComponent<Animator>()!.GetFloat("fanSpeed"));
        // A second double tap undoes the first, bringing the fan speed from 0 back to 1.
        DoubleTap(runner);
        runner.Step(2);
        Assert.Equal(1f, engine.FindObject("Fan")!.GetComponent<Animator>()!.GetFloat("fanSpeed"));

        host!.Lock();
        // Leaves time for the lock to take effect before the fan's flag and the sparks are read.
        runner.Step(40);
        Assert.True(engine.FindObject("Fan")!.GetComponent<Animator>()!.GetBool("isLocked"));
        Assert.False(engine.FindObject("Sparks")!.GetComponent<ParticleSystem>()!.IsPlaying);
        AssertNoErrors(runner);
    }

    [Fact]
    public void TapTests_TapRingsTheBell_DoubleTapFadesMedusasSnakesInAndOut()
    {
        var (runner, _, _) = Load("tap-tests", "TapTests", android: false);
        var engine = runner.Engine;
        runner.Step(10);
        var bell = engine.FindObject("Bell")!;
        // The click position is worked out from the bell's place in the world, so the test still
        // hits it if the sample or its camera is moved.
        Vector3 p = Camera.Main!.WorldToScreenPoint(bell.Transform.Position);
        runner.Input.Click(p.X, p.Y);
        runner.Step();
        Assert.Equal("SingleTap", bell.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);

        var medusa = engine.FindFirst<MedusaController>()!;
        // Puts a pause between the bell's click and the next two, so that it is not taken as part
        // of the double tap.
        runner.Step(60);
        DoubleTap(runner);
        Assert.Equal("AngreeAnim", State<MedusaController>(engine));
        // One double tap starts the whole course: the opacity is above 0.5 after 0.6 s and below
        // 0.05 after a further 2 s, with no second tap to end it.
        runner.StepSeconds(0.6);
        Assert.True(medusa.snakeA!.GetFloat("Opacity") > 0.5f, "the snakes fade in");
        runner.StepSeconds(2.0);
        Assert.True(medusa.snakeA.GetFloat("Opacity") < 0.05f, "and out again");
        AssertNoErrors(runner);
    }

    [Fact]
    public void GyroBits_TurnLeansTheCardAndSwingsTheNeedle_QuickRollPushesTheBallAndThePointerFollows()
    {
        var (runner, phone, _) = Load("gyro-bits", "GyroBits", android: false, sensors: PhoneSensors.Gyroscope);
        var engine = runner.Engine;
        // The rest pose is taken only after some frames, so that movement from the start is not
        // mistaken for the effect of the tilt.
        runner.Step(20);
        var card = engine.FindFirst<GyroDisplacement>()!.displacementMaterial!;
        var needle = engine.FindFirst<GyroDirectionTest>()!.Transform;
        Quaternion needleAtRest = needle.Rotation;
        // Tilts about two axes at once, because the card is expected to shift in both X and Y.
        phone.Tilt(20f, 25f, 0.5f);
        runner.Step(45);
        Assert.NotEqual(0f, card.GetFloat("_DisplacementPowerX"));
        Assert.NotEqual(0f, card.GetFloat("_DisplacementPowerY"));
        Assert.True(Angles.Between(needleAtRest, needle.Rotation) > 10f);

        var ball = engine.FindObject("Ball")!.Transform;
        // Taken after the tilt has played out, so the distance below measures what the quick roll
        // does.
        float x = ball.Position.X;
        phone.Roll(40f, 0.2f);
        runner.Step(30);
        Assert.True(MathF.Abs(ball.Position.X - x) > 0.5f, $"the ball stayed at {ball.Position}");
        var pointer = engine.FindFirst<LookAt>()!.Transform;
        Vector3 toBall = Vector3.Normalize(ball.Position - pointer.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99
        // allows the pointer to be about 8 degrees off the ball.
        Assert.True(Vector3.Dot(pointer.Forward, toBall) > 0.99f);
        AssertNoErrors(runner);
    }

    [Fact]
    public void FrameRate_OnThePhone_StartsAtQualityLevelOneAndThirtyFramesPerSecond()
    {
        var (runner, _, _) = Load("frame-rate", "FrameRate");
        runner.Step(5);
        // Both values are set by the scene's components within the first five frames; the test
        // itself sets neither.
        Assert.Equal(1, runner.Engine.Quality.CurrentIndex);
        Assert.Equal(30, runner.Engine.Clock.TargetFrameRate);
        AssertNoErrors(runner);
    }

    [Fact]
    public void PondStone_DragMovesTheStoneOverTheWater_AndItsRingsGoWithIt()
    {
        var (runner, _, _) = Load("pond-stone", "PondStone", android: false);
        var engine = runner.Engine;
        runner.Step(10);
        var stone = engine.FindFirst<MouseDragging>()!.Transform;
        Vector3 start = stone.Position;
        // Ten moves of 20 pixels left and 10 down in value lead from (370, 480) to (170, 380),
        // exactly where the release comes, so the release adds no jump of its own.
        runner.Input.Press(370, 480);
        for (int i = 1; i <= 10; i++)
        {
            runner.Input.Move(370 - 20 * i, 480 - 10 * i);
            runner.Step();
        }
        runner.Input.Release(170, 380);
        runner.Step();
        Assert.True(Vector3.Distance(start, stone.Position) > 1f, $"the stone stayed at {stone.Position}");
        Assert.True(engine.FindFirst<MouseDragging>()!.isDragging);
        // The rings must sit on the stone to within a thousandth of a unit, and not merely move in
        // the same direction.
        Assert.True(Vector3.Distance(engine.FindObject("RippleTrail")!.Transform.Position, stone.Position) < 1e-3f);
        AssertNoErrors(runner);
    }

    // The host loads a package's first scene only, so a component is reachable from a sample only
    // when that scene carries it.
    [Fact]
    public void Samples_FirstScenes_CarryEveryComponentThatOnceRanOnlyInTests()
    {
        string[] components =
        {
            "GyroDisplacement", "GyroDirectionTest", "InputGyroscope", "rotObj", "LookAt",
            "CardboardRocket_Controller", "CartoonCatsController", "PC_Emission_Controller_Script", "Aztec_Controller",
            "AztechController", "KoiFishController", "TransformerController", "TransformerDualScreenController",
            "MedusaController", "OnTapTest", "doubleTapTest", "QualityLevel", "TargetFramerate", "Controller", "MouseDragging",
            // The components of the scenes that were once second or third in their packages.
            "SpaceTravel", "PhoneCamera", "GyroInputForGlitter", "FaceCamera", "CameraController", "ClownFishManager", "AirObjectsClownFish",
        };
        var carried = new HashSet<string>(StringComparer.Ordinal);
        // The parent of one known sample folder is the folder that holds all samples.
        string root = Path.GetDirectoryName(Simulation.PropsSampleThemeTests.SampleFolder("orbits"))!;
        foreach (var dir in Directory.GetDirectories(root))
        {
            string? first = FirstScene(dir);
            if (first == null) continue;
            // Searches the raw text for "type" keys whose value is a plain identifier, so no
            // engine is needed. Type values that are not components are collected too, but only
            // the names listed above are looked up.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(first), "\"type\"\\s*:\\s*\"([A-Za-z_][A-Za-z0-9_]*)\""))
            {
                carried.Add(m.Groups[1].Value);
            }
        }
        // Collects all the absent names first, so that one failing run reports the complete list.
        var missing = components.Where(c => !carried.Contains(c)).ToList();
        Assert.True(missing.Count == 0, "no sample's first scene carries " + string.Join(", ", missing));
    }

    /// <summary>
    /// With a package.json the first "scenes/….scene" string in its text decides, and without such
    /// a string the result is null; the scenes folder is not tried instead. Without a package.json
    /// the first scene file by name is taken, or null if there is none.
    /// </summary>
    private static string? FirstScene(string dir)
    {
        string package = Path.Combine(dir, "package.json");
        if (File.Exists(package))
        {
            var m = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(package), "\"(scenes/[^\"]+\\.scene)\"");
            return m.Success ? Path.Combine(dir, m.Groups[1].Value) : null;
        }
        string scenes = Path.Combine(dir, "scenes");
        // Sorted ordinally because the order in which GetFiles returns names is not guaranteed,
        // and the choice must be the same on each machine.
        return Directory.Exists(scenes) ? Directory.GetFiles(scenes, "*.scene").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
    }
}
