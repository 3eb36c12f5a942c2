/*
 * Drives DesktopPlayer against the window lent by GlFixture and checks screenshots, layer order
 * and faults, refused paths, resizing, pointer position and quitting. Each test hands its body to
 * gl.Run, builds an engine of its own through MakeEngine, attaches a player to gl.Window and
 * advances it one StepFrame at a time. The player acts during those frames, so a request such as a
 * screenshot needs a later StepFrame before its result can be checked. The window is shared and
 * outlives the players, so a test that changes it has to put it back before it ends.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

[Collection(GlCollection.Name)]
public class PlayerTests
{
    private readonly GlFixture gl;

    public PlayerTests(GlFixture gl) => this.gl = gl;

    /// <summary>
    /// Two of these paint the same 20 × 20 pixels, so the colour left there tells which was drawn
    /// last. Calls keeps one entry per Draw with the size the player passed in.
    /// </summary>
    private sealed class CornerLayer : IDesktopLayer
    {
        public int Order { get; init; }

        public Raylib_cs.Color Color { get; init; }

        public List<string> Calls { get; } = new();

        public void Draw(in DesktopLayerContext context)
        {
            Calls.Add($"{context.ScreenWidth}x{context.ScreenHeight}");
            // Top-left pixels in raylib's screen space.
            Raylib.DrawRectangle(0, 0, 20, 20, Color);
        }
    }

    private sealed class ThrowingLayer : IDesktopLayer
    {
        /// <summary>
        /// Sorts below the corner layers' 0 and 5, so it fails before they draw and shows that a
        /// fault does not stop the layers after it.
        /// </summary>
        public int Order => -1;

        public void Draw(in DesktopLayerContext context) => throw new InvalidOperationException("layer failed");
    }

    private static SceneEngine MakeEngine(CapturingLogSink log)
    {
        var engine = new SceneEngine(new EngineOptions { ScreenWidth = 256, ScreenHeight = 256 });
        engine.Log.AddSink(log);
        // Full scale without smoothing, shadows or effects keeps pixels at the plain material and
        // background colours, which the screenshot test compares with no tolerance.
        engine.Quality.SetPipeline(engine.Quality.CurrentIndex, new RenderPipelineAsset { RenderScale = 1f, AntiAliasing = 1, Shadows = false, PostEffects = false });
        engine.Scenes.RegisterBuiltIn("S", s =>
        {
            var c = s.CreateObject("Main Camera");
            c.Tag = Camera.MainCameraTag;
            // From three units back the quad covers the middle of the screen but not its sides:
            // pixel (128, 128) is red and (250, 128) stays blue.
            c.Transform.Position = new Vector3(0, 0, -3);
            c.AddComponent<LiveWallpaper.Engine.Rendering.Camera>().BackgroundColor = LiveWallpaper.Engine.Mathematics.Color.Blue;
            var q = s.CreateObject("Quad");
            var r = q.AddComponent<MeshRenderer>();
            r.Mesh = LiveWallpaper.Engine.Rendering.Mesh.BuiltIn(PrimitiveShape.Quad);
            r.SharedMaterial = new LiveWallpaper.Engine.Rendering.Material("Unlit") { Color = LiveWallpaper.Engine.Mathematics.Color.Red };
        });
        engine.Scenes.LoadNow("S");
        return engine;
    }

    [DisplayFact]
    public void SaveScreenshot_FullPath_WritesWhatTheWindowShowsWithLayersOnTop()
    {
        gl.Run(() =>
        {
            var log = new CapturingLogSink();
            var engine = MakeEngine(log);
            using var player = new DesktopPlayer(engine, gl.Window);
            var back = new CornerLayer { Order = 0, Color = Raylib_cs.Color.White };
            var front = new CornerLayer { Order = 5, Color = Raylib_cs.Color.Green };
            // Added before the layer that belongs beneath it, so a green corner can only come from
            // sorting by Order, not from the order of adding.
            player.Layers.Add(front);
            player.Layers.Add(back);
            player.Layers.Add(new ThrowingLayer());
            // Neither the unique folder nor "sub" exists yet, so saving only succeeds if the
            // player creates the missing folders.
            string dir = Path.Combine(Path.GetTempPath(), "lw-desktop-tests-" + Guid.NewGuid().ToString("N"), "sub");
            string path = Path.Combine(dir, "frame.png");
            player.StepFrame();
            player.SaveScreenshot(path);
            string? saved = null;
            // Attached after the request and still in time, because the picture is written during
            // the next StepFrame. A failed save leaves null here, so one comparison covers both
            // success and path.
            player.ScreenshotSaved += (p, ok) => saved = ok ? p : null;
            player.StepFrame();

            Assert.Equal(path, saved);
            Image image = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(256, image.Width);
                var centre = Raylib.GetImageColor(image, 128, 128);
                var corner = Raylib.GetImageColor(image, 5, 5);
                var edge = Raylib.GetImageColor(image, 250, 128);
                Assert.Equal((255, 0, 0), (centre.R, centre.G, centre.B));
                // Raylib's Green is (0, 228, 48); white here would mean that the layer of order 0
                // was drawn over the one of order 5.
                Assert.Equal((0, 228, 48), (corner.R, corner.G, corner.B));
                Assert.Equal((0, 0, 255), (edge.R, edge.G, edge.B));
            }
            finally
            {
                Raylib.UnloadImage(image);
                // The path ends in "sub", so its parent is the unique folder, and deleting that
                // removes everything the test wrote.
                Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
            }
            Assert.Equal(new[] { "256x256", "256x256" }, back.Calls);
            Assert.Contains(log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("layer failed", StringComparison.Ordinal));
        });
    }

    [DisplayFact]
    public void LayerThatThrowsEveryFrame_IsLoggedInFullOnlyAFewTimes()
    {
        gl.Run(() =>
        {
            var log = new CapturingLogSink();
            var engine = MakeEngine(log);
            using var player = new DesktopPlayer(engine, gl.Window);
            player.Layers.Add(new ThrowingLayer());
            // Thirty frames give thirty faults. The first FaultMuter.LoggedInFull of them reach
            // the log as exceptions and the rest only raise MutedCount, so the two numbers add up
            // to 30.
            for (int i = 0; i < 30; i++) player.StepFrame();

            Assert.Equal(FaultMuter.LoggedInFull, log.Entries.Count(e => e.Kind == LogKind.Exception && e.Message.Contains("layer failed", StringComparison.Ordinal)));
            Assert.Equal(30 - FaultMuter.LoggedInFull, engine.Faults.MutedCount);
        });
    }

    /// <summary>
    /// A relative path, a wrong extension and an empty string are refused by the call itself,
    /// before a frame runs. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [DisplayTheory]
    [InlineData("relative/frame.png")]
    [InlineData("/tmp/frame.jpg")]
    [InlineData("")]
    public void SaveScreenshot_NotAFullPngPath_Refused(string path)
    {
        gl.Run(() =>
        {
            var engine = MakeEngine(new CapturingLogSink());
            using var player = new DesktopPlayer(engine, gl.Window);
            Assert.ThrowsAny<ArgumentException>(() => player.SaveScreenshot(path));
        });
    }

    [DisplayFact]
    public void WindowResize_UpdatesEngineScreen()
    {
        gl.Run(() =>
        {
            var engine = MakeEngine(new CapturingLogSink());
            using var player = new DesktopPlayer(engine, gl.Window);
            try
            {
                Raylib.SetWindowSize(200, 300);
                // Raylib takes in window events as a frame ends, so the first frame may still
                // start with the old size; the second one sees 200 × 300.
                player.StepFrame();
                player.StepFrame();
                Assert.Equal((200, 300), (engine.Screen.Width, engine.Screen.Height));
            }
            finally
            {
                // Other tests count on a 256 × 256 window. The extra frame lets the restored size
                // arrive while this player still exists.
                Raylib.SetWindowSize(256, 256);
                player.StepFrame();
            }
        });
    }

    [DisplayFact]
    public void InputDevice_MousePosition_OriginAtBottomLeft()
    {
        gl.Run(() =>
        {
            var engine = MakeEngine(new CapturingLogSink());
            using var player = new DesktopPlayer(engine, gl.Window);
            Raylib.SetMousePosition(30, 50);
            player.StepFrame();
            // Raylib counts y down from the top and the engine counts up from the bottom: 50 down
            // in a window 256 high is 206 up.
            Assert.Equal(new Vector2(30, 256 - 50), engine.Input.PointerPosition);
            Assert.False(engine.Input.TouchSupported);
        });
    }

    [DisplayFact]
    public void Player_QuitRequested_StopsAndDisposeKeepsSharedWindow()
    {
        gl.Run(() =>
        {
            var engine = MakeEngine(new CapturingLogSink());
            // Disposed by hand further down rather than with using, because the checks that matter
            // come after Dispose.
            var player = new DesktopPlayer(engine, gl.Window);
            Assert.True(player.StepFrame());
            engine.Quit();
            Assert.False(player.StepFrame());
            player.Dispose();
            // The player was given this window and did not open it, so Dispose leaves it open and
            // only takes its input device off the engine.
            Assert.True(Raylib.IsWindowReady());
            Assert.Null(engine.InputDevice);
        });
    }
}
