/*
 * Checks the components that change a scene's look, mostly on a double tap: car lights, chameleon,
 * racing mode, Christmas animations, emoji faces and a two-material plane. The Build methods
 * create a scene in code, wire the component's public fields and step it past its start before
 * handing it over. Tests then alternate gestures with stepped frames, since a press soon after an
 * earlier one may pair with it. Most scenes run at 0.05 s a frame, so 20 frames are one second,
 * and the expected ramp values depend on that.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Tweening;
using LiveWallpaper.Engine.Video;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Themes.Scenery;

public class SwitcherTests
{
    /// <summary>
    /// On and Off differ in every channel, so a colour taken from the wrong field shows up in the
    /// assertions.
    /// </summary>
    private static readonly Color On = new(1f, 0.4f, 0.1f);
    private static readonly Color Off = new(0.9f, 0.9f, 0.95f);

    /// <summary>
    /// Holds one car scene. The material array is the same instance the component gets, so tests
    /// read its changes directly.
    /// </summary>
    private sealed class Car
    {
        public SceneryFixture F = new(0.05f);
        public lightsController Lights = null!;
        public SceneObject LightsObject = null!, PointLight = null!;
        public Camera Cam = null!;
        public Light Sun = null!;
        public Material[] Materials = null!;
    }

    /// <summary>
    /// The camera background, both inactive objects and the sun start with values unlike those of
    /// either look, so a test can tell whether the controller acted at all. Ten frames, half a
    /// second, then pass before the first press.
    /// </summary>
    private static Car BuildCar(int materials)
    {
        var c = new Car();
        c.Materials = Enumerable.Range(0, materials).Select(i => new Material("Lit") { Name = "paint" + i }).ToArray();
        c.F.Load(s =>
        {
            c.Cam = s.CreateObject("Cam").AddComponent<Camera>();
            c.Cam.BackgroundColor = Color.Black;
            c.Sun = s.CreateObject("Sun").AddComponent<Light>();
            c.PointLight = s.CreateObject("Point");
            c.PointLight.SetActive(false);
            c.LightsObject = s.CreateObject("Headlights");
            c.LightsObject.SetActive(false);
            c.Lights = s.CreateObject("Scene").AddComponent<lightsController>();
            c.Lights._materialstoChange = c.Materials;
            c.Lights._ColorofMaterialtoChange = On;
            c.Lights._whiteColor = Off;
            c.Lights._cam = c.Cam;
            c.Lights.dLight = c.Sun;
            c.Lights.pointLight = c.PointLight;
            // The headlights object belongs to this separate component; lightsController holds no
            // reference to it. Both react to the same presses.
            s.CreateObject("Car").AddComponent<BronzeCarController>().lights = c.LightsObject;
        });
        c.F.Runner.Step(10);
        return c;
    }

    /// <summary>
    /// The middle press counts twice: it completes the first pair and opens the second. Three
    /// presses therefore give two switches, which would fail if a switch cleared the time of the
    /// press that caused it.
    /// </summary>
    [Fact]
    public void Car_ThreePressesTwoTenthsApart_SwitchTheLightsOnAndOffAgain()
    {
        var c = BuildCar(2);
        Assert.Equal(Off, c.Cam.BackgroundColor);
        c.F.Press();
        c.F.Runner.Step(3);
        c.F.Press();
        Assert.True(c.LightsObject.ActiveSelf);
        Assert.Equal(On, c.Cam.BackgroundColor);
        Assert.Equal(On, RenderSettings.For(c.F.Engine).FogColor);
        Assert.Equal(0.5f, c.Sun.Intensity);
        // The point light runs opposite to the headlights: inactive while they are on, active once
        // they are off.
        Assert.False(c.PointLight.ActiveSelf);
        Assert.All(c.Materials, m => Assert.Equal(On, m.GetColor("_EmissionColor")));

        c.F.Runner.Step(3);
        c.F.Press();
        Assert.False(c.LightsObject.ActiveSelf);
        Assert.Equal(2f, c.Sun.Intensity);
        Assert.True(c.PointLight.ActiveSelf);
        Assert.All(c.Materials, m =>
        {
            Assert.Equal(Off, m.Color);
            Assert.Equal(Off, m.GetColor("_EmissionColor"));
        });
        // "changing": once per material at start and in each of the two switches.
        Assert.Equal(6, c.F.Runner.Log.Messages.Count(m => m == "changing"));
    }

    /// <summary>
    /// With an empty array even the background, the sun and the point light keep their initial
    /// values, so those changes depend on having at least one material. The headlights still
    /// switch, because another component handles them.
    /// </summary>
    [Fact]
    public void LightsController_WithNoMaterials_ChangesNothingAtAll()
    {
        var c = BuildCar(0);
        c.F.DoubleTap(3);
        Assert.True(c.LightsObject.ActiveSelf);
        Assert.Equal(Color.Black, c.Cam.BackgroundColor);
        Assert.Equal(1f, c.Sun.Intensity);
        Assert.False(c.PointLight.ActiveSelf);
        Assert.DoesNotContain("changing", c.F.Runner.Log.Messages);
    }

    /// <summary>
    /// Holds one chameleon scene. The order of Colours matters: the tests expect the light to step
    /// through it by index and wrap from 3 back to 0.
    /// </summary>
    private sealed class Chameleon
    {
        public SceneryFixture F = new(0.05f);
        public ChamilionController C = null!;
        public Material[] Blend = null!;
        public Material Tongue1 = new("Lit") { Name = "tongue1" }, Tongue2 = new("Lit") { Name = "tongue2" };
        public MeshRenderer Tongue = null!;
        public Light Light = null!;
        public Color[] Colours = { Color.Red, Color.Green, Color.Blue, Color.Yellow };
    }

    private static Chameleon BuildChameleon()
    {
        var x = new Chameleon();
        x.Blend = Enumerable.Range(0, 3).Select(i => new Material("Lit")).ToArray();
        // Starts away from zero, so that the component's reset of the blend to 0 can be seen.
        foreach (var m in x.Blend) m.SetFloat("_blend", 0.7f);
        x.F.Load(s =>
        {
            x.Light = s.CreateObject("Light").AddComponent<Light>();
            x.Tongue = SceneryFixture.Quad(s, "Tongue", x.Tongue1);
            x.C = s.CreateObject("Chameleon").AddComponent<ChamilionController>();
            x.C.mat1 = x.Blend[0];
            x.C.mat2 = x.Blend[1];
            x.C.mat3 = x.Blend[2];
            x.C.ToungueMat1 = x.Tongue1;
            x.C.Tounguemat2 = x.Tongue2;
            x.C.ToungueMesh = x.Tongue;
            x.C.dLight = x.Light;
            x.C.currentColor = x.Colours;
        });
        // Past the first 0.3 s of game time, in which a first press would already count as a double tap.
        x.F.Runner.Step(10);
        return x;
    }

    /// <summary>
    /// Each gesture adds 0.25 to the blend and moves the index through 1, 2, 3 and 0. The second
    /// tongue material is shown only at index 3, and after the fourth gesture the light is back at
    /// entry 0, red.
    /// </summary>
    [Fact]
    public void Chameleon_DoubleTaps_RaiseTheBlendByQuarters_CycleTheLight_AndSwapTheTongueOnTheThird()
    {
        var x = BuildChameleon();
        Assert.All(x.Blend, m => Assert.Equal(0f, m.GetFloat("_blend")));
        var tongues = new List<string>();
        for (int tap = 1; tap <= 4; tap++)
        {
            x.F.DoubleTap(2);
            // Read before the wait, so the tongue must swap in the gesture itself while the blend
            // is still moving.
            tongues.Add(x.Tongue.SharedMaterial!.Name);
            // Waiting 1.2 s lets the blend tween finish, so the next gesture starts from a full
            // quarter step.
            x.F.Runner.StepSeconds(1.2);
            Assert.All(x.Blend, m => Assert.Equal(0.25f * tap, m.GetFloat("_blend"), 4));
        }
        Assert.Equal(new[] { "tongue1", "tongue1", "tongue2", "tongue1" }, tongues);
        Assert.Equal(Color.Red, x.Light.Color);
        // Filtering on length 1 picks out the logged index digits and drops longer messages.
        Assert.Equal(new[] { "1", "2", "3", "0" }, x.F.Runner.Log.Messages.Where(m => m.Length == 1));

        // The fifth: "_blend" from 1 to 1.25 along out-circular, the light back to colour 1.
        x.F.DoubleTap(2);
        x.F.Runner.Step(4);
        float mid = x.Blend[0].GetFloat("_blend");
        // An out-circular curve is steep at first: a fifth of the way through it has covered
        // sqrt(1 - 0.64) = 0.6 of the rise. A few frames are enough to pass 1.05, while 1.25 is
        // the end value.
        Assert.InRange(mid, 1.05f, 1.25f);
        x.F.Runner.StepSeconds(1.2);
        Assert.Equal(1.25f, x.Blend[0].GetFloat("_blend"), 4);
        Assert.Equal(Color.Green, x.Light.Color);
        Assert.Equal("tran", x.C.TransitionTweener!.Id);
        Assert.True(x.C.TransitionTweener.IsActive, "the blend tween is kept after it completes");
    }

    /// <summary>
    /// A completed blend tween stays active, so each gesture has to remove the previous one or the
    /// count would grow with the taps. Twelve steps of 0.25 end at 3: the blend is not held at 1.
    /// </summary>
    [Fact]
    public void Chameleon_ManyDoubleTaps_KeepOnlyTheLastBlendTween()
    {
        var x = BuildChameleon();
        for (int tap = 0; tap < 12; tap++)
        {
            x.F.DoubleTap(2);
            x.F.Runner.StepSeconds(1.2);
        }
        Assert.Equal(1, TweenRunner.Of(x.F.Engine).ActiveCount);
        Assert.Equal(3f, x.Blend[0].GetFloat("_blend"), 4);
    }

    /// <summary>
    /// Holds one racing scene. In T the even entries are the "on" textures and the odd ones the
    /// "off" textures, in the order one, two, three.
    /// </summary>
    private sealed class Racer
    {
        public SceneryFixture F = new(0.05f);
        public AnimateTexture A = null!;
        public Material One = new("Lit"), Two = new("Lit"), Three = new("Lit");
        public Material HighOn = new("Lit") { Name = "on" }, HighOff = new("Lit") { Name = "off" };
        public Texture[] T = SceneryFixture.Textures(6);
        public SceneObject Wheel = null!, Pngs = null!;
        public MeshRenderer Highlight = null!;
        public Light Light = null!;
    }

    private static Racer BuildRacer()
    {
        var r = new Racer();
        r.F.Load(s =>
        {
            r.Wheel = s.CreateObject("Wheel");
            r.Pngs = s.CreateObject("Pngs");
            r.Pngs.SetActive(false);
            r.Highlight = SceneryFixture.Quad(s, "Highlight", r.HighOff);
            r.Light = s.CreateObject("Light").AddComponent<Light>();
            r.A = s.CreateObject("Racing").AddComponent<AnimateTexture>();
            r.A.videoPlayer = s.CreateObject("Video").AddComponent<MediaPlayer>();
            r.A.objectToRotate = r.Wheel;
            r.A.one = r.One; r.A.two = r.Two; r.A.three = r.Three;
            r.A.one_on = r.T[0]; r.A.one_off = r.T[1]; r.A.two_on = r.T[2]; r.A.two_off = r.T[3]; r.A.three_on = r.T[4]; r.A.three_off = r.T[5];
            r.A.highlight = r.Highlight;
            r.A.highlightOn = r.HighOn;
            r.A.highlightOff = r.HighOff;
            r.A.pngs = r.Pngs;
            r.A.dirL = r.Light;
        });
        // Fifty frames are 2.5 s, longer than the 2 s ramp, so tests begin with the light settled
        // at 2 and the wheel at rest.
        r.F.Runner.Step(50);
        return r;
    }

    /// <summary>
    /// Expected in-circular easing for t from 0 to 1; beyond 1 the root of a negative number gives
    /// NaN. InCirc(0.25) = 1 - sqrt(0.9375) ≈ 0.032.
    /// </summary>
    private static float InCirc(float t) => 1f - MathF.Sqrt(1f - t * t);

    /// <summary>
    /// The mirror of InCirc, equal to 1 - InCirc(1 - t), so it is fast at the start: OutCirc(0.25)
    /// ≈ 0.661.
    /// </summary>
    private static float OutCirc(float t) => MathF.Sqrt(1f - (t - 1f) * (t - 1f));

    /// <summary>
    /// The second gesture comes halfway through the first ramp, so this also covers interrupting
    /// it: the way down must start from the speed reached so far, not from the full 4.
    /// </summary>
    [Fact]
    public void RacingMode_OnAtRest_RampsTheSpinUpInCircular_ThenOffOneSecondLater_RampsItDownOutCircular()
    {
        var r = BuildRacer();
        Assert.Equal(2f, r.Light.Intensity);
        r.F.DoubleTap(2);
        Assert.True(r.A.RacingMode);
        Assert.True(r.Pngs.ActiveSelf);
        Assert.Same(r.HighOn, r.Highlight.SharedMaterial);
        Assert.Same(r.T[0], r.One.MainTexture);
        Assert.Same(r.T[4], r.Three.MainTexture);

        // The ramp's first step is in the switch frame (t = 0); after 20 more frames t = 1 s / 2 s.
        r.F.Runner.Step(10);
        // Ten frames are 0.5 s of the 2 s ramp, so t = 0.25 and the speed is about 4 × 0.032 =
        // 0.127. The light falls along the same curve, from 2 toward 1.
        Assert.Equal(4f * InCirc(0.25f), r.A.SpinSpeed, 4);
        Assert.Equal(2f - InCirc(0.25f), r.A.LightIntensity, 4);
        r.F.Runner.Step(9);
        float atSwitch = 4f * InCirc(0.5f);
        r.F.DoubleTap(2);
        Assert.False(r.A.RacingMode);
        Assert.False(r.Pngs.ActiveSelf);
        Assert.Same(r.T[1], r.One.MainTexture);
        Assert.Same(r.HighOff, r.Highlight.SharedMaterial);
        // The spin keeps rising during the frames the gesture takes, so the speed at the switch is
        // only bounded: 4 × InCirc(0.5) ≈ 0.54 gives a band of about 0.49 to 0.69. The measured
        // value is then the base for the ramp down.
        float start = r.A.SpinSpeed;
        Assert.InRange(start, atSwitch - 0.05f, atSwitch + 0.15f);
        r.F.Runner.Step(10);
        // A quarter of the way down, about 0.339 of the starting speed is left.
        Assert.Equal(start * (1f - OutCirc(0.25f)), r.A.SpinSpeed, 3);
        // Together with the ten frames above this is 2.5 s, past the end of the ramp, so the speed
        // must be exactly 0 and the light back at 2.
        r.F.Runner.StepSeconds(2);
        Assert.Equal(0f, r.A.SpinSpeed);
        Assert.Equal(2f, r.Light.Intensity);
        Assert.DoesNotContain(r.F.Runner.Log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// After 2.5 s the spin is at its full 4, so ten frames turn the wheel 4 × 0.05 × 10 = 2
    /// degrees. Normalize360 keeps the difference right when the angle wraps: from 359 to 1 is
    /// -358, which becomes 2.
    /// </summary>
    [Fact]
    public void RacingMode_WheelTurnsBySpinSpeedTimesFrameTimeAboutItsOwnZ()
    {
        var r = BuildRacer();
        r.F.DoubleTap(2);
        r.F.Runner.StepSeconds(2.5);
        float before = r.Wheel.Transform.LocalEulerAngles.Z;
        r.F.Runner.Step(10);
        float turned = Angles.Normalize360(r.Wheel.Transform.LocalEulerAngles.Z - before);
        Assert.Equal(4f * 0.05f * 10, turned, 3);
    }

    /// <summary>
    /// Y selects the "off" texture and T the "on" one. Neither key may touch the racing flag or the
    /// extra pictures, which only the double tap switches.
    /// </summary>
    [Theory]
    [InlineData(Key.Y, 1)]
    [InlineData(Key.T, 0)]
    public void RacingMode_TestKeys_SwapOnlyTheTextures(Key key, int texture)
    {
        var r = BuildRacer();
        r.F.Runner.Input.TapKey(key);
        r.F.Runner.Step();
        Assert.Same(r.T[texture], r.One.MainTexture);
        Assert.False(r.A.RacingMode);
        Assert.False(r.Pngs.ActiveSelf);
    }

    /// <summary>
    /// The Enabled flag of both animators is the whole state here: one gesture clears it and the
    /// next sets it.
    /// </summary>
    [Fact]
    public void Christmas_DoubleTap_PausesBothAnimations_AndTheNextResumesThem()
    {
        var f = new SceneryFixture(0.05f);
        Animator rope = null!, wall = null!;
        f.Load(s =>
        {
            rope = s.CreateObject("Rope").AddComponent<Animator>();
            wall = s.CreateObject("Wall").AddComponent<Animator>();
            var c = s.CreateObject("Christmas").AddComponent<ChristmasWallpaper>();
            c.rope = rope;
            c.wall = wall;
        });
        f.Runner.Step(20);
        f.DoubleTap(2);
        Assert.False(rope.Enabled);
        Assert.False(wall.Enabled);
        // One second between the gestures keeps the first press of the second one from pairing
        // with the last press of the first.
        f.Runner.Step(20);
        f.DoubleTap(2);
        Assert.True(rope.Enabled);
        Assert.True(wall.Enabled);
    }

    /// <summary>
    /// Builds two faces and a four-texture sequence that writes into the shown material, then runs
    /// one second. The controller holds the sequencer because it must know when a sequence is
    /// playing.
    /// </summary>
    private static (SceneryFixture f, EmojiController e, ImageSequenceSingleTexture seq, MeshRenderer[] faces, Material shown) BuildEmoji()
    {
        var f = new SceneryFixture(0.05f);
        EmojiController e = null!;
        ImageSequenceSingleTexture seq = null!;
        MeshRenderer[] faces = null!;
        var shown = new Material("Lit");
        f.Load(s =>
        {
            seq = s.CreateObject("Sequencer").AddComponent<ImageSequenceSingleTexture>();
            seq.textureSequence = SceneryFixture.Textures(4);
            seq.goMaterial = shown;
            faces = new[] { SceneryFixture.Quad(s, "Face0"), SceneryFixture.Quad(s, "Face1") };
            e = s.CreateObject("Emoji").AddComponent<EmojiController>();
            e.emojiesMeshes = faces;
            e._textureSequencer = seq;
        });
        f.Runner.Step(20);
        return (f, e, seq, faces, shown);
    }

    /// <summary>
    /// The way up sets transitionSpeed to 1 and is complete after 1.1 s; the way back sets 0.5 and
    /// is complete after 0.6 s. The sequence ends on its last texture, t3, going forward and on t0
    /// going back, while the blend moves between 0 and 0.25.
    /// </summary>
    [Fact]
    public void Emoji_DoubleTap_PlaysTheSequenceForward_AndFadesTheBlendUpOverOneSecond_ThenBack()
    {
        var (f, e, seq, faces, shown) = BuildEmoji();
        f.DoubleTap(2);
        Assert.True(e.ThemeYellow);
        Assert.True(seq.blockDoubleTap);
        Assert.Equal(1f, e.transitionSpeed);
        f.Runner.StepSeconds(1.1);
        Assert.All(faces, r => Assert.Equal(0.25f, r.SharedMaterial!.GetFloat("_blend"), 4));
        Assert.Equal("t3", shown.MainTexture!.Name);

        f.DoubleTap(2);
        Assert.False(e.ThemeYellow);
        Assert.Equal(0.5f, e.transitionSpeed);
        f.Runner.StepSeconds(0.6);
        Assert.All(faces, r => Assert.Equal(0f, r.SharedMaterial!.GetFloat("_blend"), 4));
        Assert.Equal("t0", shown.MainTexture!.Name);
    }

    [Fact]
    public void Emoji_WhileTheSequencePlays_PressesAreIgnored_AndTheirTimesNotRecorded()
    {
        var (f, e, seq, _, _) = BuildEmoji();
        f.DoubleTap(2);
        // Two frames are only 0.1 s, so the sequence is still playing and blocking when the second
        // gesture arrives.
        f.Runner.Step(2);
        f.DoubleTap(2);
        Assert.True(e.ThemeYellow);
        // The first press after the sequence counts as a first press, not as the second of a pair.
        Assert.True(f.Runner.RunUntil(() => !seq.blockDoubleTap, 40));
        // If the ignored presses had left their time behind, this lone press could complete a pair
        // and switch the theme.
        f.Press();
        Assert.True(e.ThemeYellow);
        f.Runner.Step(2);
        // This press comes soon enough after the last to complete a pair, which shows that input
        // works again once the block is lifted.
        f.Press();
        Assert.False(e.ThemeYellow);
    }

    /// <summary>
    /// The switch methods are called directly and checked without another frame. The plane must
    /// hold the very material instances it was given, not copies.
    /// </summary>
    [Fact]
    public void ChangeMaterial_SwapsThePlaneBetweenItsTwoMaterials()
    {
        var f = new SceneryFixture();
        ChangeMaterial c = null!;
        var black = new Material("Unlit") { Name = "black" };
        var rainbow = new Material("Unlit") { Name = "rainbow" };
        f.Load(s =>
        {
            c = s.CreateObject("Switch").AddComponent<ChangeMaterial>();
            c.rainbowPlane = SceneryFixture.Quad(s, "Plane", black);
            c.blackMat = black;
            c.rainbowMat = rainbow;
        });
        f.Runner.Step();
        c.EnableRainbow();
        Assert.Same(rainbow, c.rainbowPlane!.SharedMaterial);
        c.DisableRainbow();
        Assert.Same(black, c.rainbowPlane.SharedMaterial);
    }
}
