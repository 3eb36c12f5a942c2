/*
 * Checks that a window repainted only where its picture changed ends each frame with the same
 * pixels as a full repaint. Scene builds an engine and a player on the shared test window, copies
 * the window's pixels at the end of each frame and records the share that was redrawn. Play drives
 * a scene through twelve fixed steps; the main test runs it once with whole-window frames and once
 * without, then compares the two by frame index. Two further tests cover a layer that cannot
 * report its changes and the decision made from a GL renderer name.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Desktop;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.UI;
using Raylib_cs;
using Color = LiveWallpaper.Engine.Mathematics.Color;

namespace Desktop.Tests;

/// <summary>An immediate-mode panel whose label and bar the test sets between frames.</summary>
internal sealed class PanelProbe : Component
{
    /// <summary>
    /// Static because the scene builder creates the component and the test keeps no reference to
    /// it. The values outlive a scene, so a run that depends on them must set them before its first
    /// step.
    /// </summary>
    public static string Label = "Level 1";
    public static float Bar = 40f;

    protected override void OnImmediateGui()
    {
        Immediate.Box(new RectF(150, 20, 90, 40), Label);
        // The cast types the null as a string, so this binds to the same form of Box as the call
        // above, only without text. Bar is the width: 40 covers x from 150 to 190.
        Immediate.Box(new RectF(150, 70, Bar, 14), (string?)null);
    }
}

/// <summary>The window drawn again only where its picture changed shows what drawing all of it shows.</summary>
[Collection(GlCollection.Name)]
public class WindowRedrawTests
{
    private readonly GlFixture gl;

    public WindowRedrawTests(GlFixture gl) => this.gl = gl;

    /// <summary>A lit cube that the test moves, a still one, a canvas label and the panel, in a player on the test window.</summary>
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// One array per captured frame, in step order. Each capture allocates its own, so later
        /// frames cannot overwrite earlier ones.
        /// </summary>
        private readonly List<Color32[]> frames = new();

        public Scene(bool wholeWindow, float renderScale, int antiAliasing)
        {
            Engine = new SceneEngine(new EngineOptions { ScreenWidth = 256, ScreenHeight = 256 });
            Engine.Quality.DefaultRenderPipeline = null;
            Engine.Quality.CurrentPipeline = new RenderPipelineAsset { RenderScale = renderScale, AntiAliasing = antiAliasing, Shadows = false, PostEffects = false };
            Engine.Scenes.RegisterBuiltIn("S", s =>
            {
                var c = s.CreateObject("Main Camera");
                c.Tag = Camera.MainCameraTag;
                c.Transform.Position = new Vector3(0, 0, -6);
                c.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.15f, 0.2f);
                var sun = s.CreateObject("Sun");
                sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);
                sun.AddComponent<Light>().Kind = LightKind.Directional;
                Moving = Cube(s, "Moving", new Vector3(-1f, 0.5f, 0), new Color(1f, 0.4f, 0.2f));
                Cube(s, "Still", new Vector3(1.2f, -1.2f, 0), new Color(0.3f, 0.8f, 0.4f));
                var canvas = s.CreateObject("Canvas").AddComponent<UiCanvas>();
                canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
                var rect = s.CreateObject("Label").AddComponent<UiRect>();
                rect.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
                rect.SizeDelta = new Vector2(200, 40);
                rect.AnchoredPosition = new Vector2(0, -90);
                Label = rect.SceneObject.AddComponent<TextLabel>();
                Label.FontSize = 24;
                Label.Text = "12:00";
                s.CreateObject("Panel").AddComponent<PanelProbe>();
            });
            // Runs the builder above, which sets Moving and Label; both are null until then,
            // despite their null-forgiving initialisers.
            Engine.Scenes.LoadNow("S");
            // Needs the test window to be open already, so a Scene has to be created inside
            // gl.Run.
            Player = new DesktopPlayer(Engine, DesktopWindow.Current!);
            // The only setting that differs between the two runs being compared.
            Player.Renderer.WholeWindowFrames = wholeWindow;
            // What the window holds at the end of each frame, before the swap.
            Engine.Services.On(FrameStage.EndFrame, () =>
            {
                // raylib queues shapes and text in a batch. Without this flush, the read-back on
                // the next line could miss what is still waiting there.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                var pixels = new Color32[image.Width * image.Height];
                for (int y = 0; y < image.Height; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        var p = Raylib.GetImageColor(image, x, y);
                        // Row by row from the top: in an image 256 wide, the pixel at x = 3, y = 2
                        // lands at 2 * 256 + 3 = 515.
                        pixels[y * image.Width + x] = new Color32(p.R, p.G, p.B, p.A);
                    }
                }
                // The image lives in native memory that the garbage collector does not manage, so
                // it is released by hand after the copy.
                Raylib.UnloadImage(image);
                frames.Add(pixels);
            });
        }

        public SceneEngine Engine { get; }

        public DesktopPlayer Player { get; }

        public MeshRenderer Moving { get; private set; } = null!;

        public TextLabel Label { get; private set; } = null!;

        public IReadOnlyList<Color32[]> Frames => frames;

        public List<float> Redrawn { get; } = new();

        public void Step()
        {
            Player.StepFrame();
            // Read straight after the step, so entry f belongs to the same frame as Frames[f]. The
            // values are shares of the window: 0 for nothing, 1 for all of it.
            Redrawn.Add(Player.Renderer.WindowRedrawn);
        }

        /// <summary>
        /// The engine types are spelled out because Scene alone would mean the enclosing test
        /// class, and Raylib_cs has a Mesh and a Material too. Each cube gets its own material, so
        /// the colours stay independent.
        /// </summary>
        private static MeshRenderer Cube(LiveWallpaper.Engine.Scenes.Scene s, string name, Vector3 at, Color color)
        {
            var o = s.CreateObject(name);
            o.Transform.Position = at;
            o.Transform.LocalScale = new Vector3(0.8f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = LiveWallpaper.Engine.Rendering.Mesh.BuiltIn(PrimitiveShape.Cube);
            r.SharedMaterial = new LiveWallpaper.Engine.Rendering.Material("Lit") { Color = color };
            return r;
        }

        public void Dispose() => Player.Dispose();
    }

    /// <summary>The same changes, frame by frame: still frames, the cube moving, the label's text, the panel's label and bar, all at once.</summary>
    private static void Play(Scene scene)
    {
        // The previous run leaves "Level 2" and 20 in these statics. Without the reset, the second
        // run would start from another picture and frame 0 would already differ.
        PanelProbe.Label = "Level 1";
        PanelProbe.Bar = 40f;
        for (int i = 0; i < 3; i++) scene.Step();
        // Frame 3 must repaint the place the cube left as well as the one it moved to, or the old
        // cube would remain visible.
        scene.Moving.Transform.Position = new Vector3(-0.6f, 0.2f, 0);
        scene.Step();
        scene.Step();
        scene.Label.Text = "12:01";
        scene.Step();
        PanelProbe.Label = "Level 2";
        scene.Step();
        PanelProbe.Bar = 70f;
        scene.Step();
        scene.Step();
        scene.Moving.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        scene.Label.Text = "12:02";
        // The bar shrinks from 70 to 20, so the strip from x = 170 to 220 has to show the scene
        // behind it again, in the same frame as the cube's turn and the new label text.
        PanelProbe.Bar = 20f;
        scene.Step();
        // Something else drew into the window: the next frame draws all of it.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Magenta);
        Raylib.EndDrawing();
        // The renderer has no part in the clear above, so this call tells the window that its last
        // picture is gone. Without it, a partial repaint could leave magenta standing.
        DesktopWindow.Current!.ForgetPicture();
        scene.Step();
        scene.Step();
    }

    // Smoothed in a pass of its own and scaled; smoothed in the pass to the window; only scaled.
    [DisplayTheory]
    [InlineData(0.75f, 4)]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 1)]
    public void PartsDrawnAgain_SamePicturesAsTheWholeWindow(float renderScale, int antiAliasing)
    {
        gl.Run(() =>
        {
            using var whole = new Scene(wholeWindow: true, renderScale, antiAliasing);
            Play(whole);
            // The first player has to let go of the window before the second one starts on it. The
            // using disposes it once more at the end, so disposal must accept a second call.
            whole.Dispose();
            using var part = new Scene(wholeWindow: false, renderScale, antiAliasing);
            Play(part);

            Assert.Equal(whole.Frames.Count, part.Frames.Count);
            // Compares exactly, with no tolerance for rounding; the message gives the redrawn
            // share as a percentage, 0.25 as 25%.
            for (int f = 0; f < part.Frames.Count; f++) Assert.True(whole.Frames[f].AsSpan().SequenceEqual(part.Frames[f]), $"frame {f}: the window differs ({part.Redrawn[f]:P0} drawn again)");
            // Guards the reference run: if it had skipped parts too, equal pictures would prove
            // little.
            Assert.All(whole.Redrawn, r => Assert.Equal(1f, r));
            // A window that loses its picture on a swap cannot be repainted in part, so the shares
            // below apply only where it is kept. The picture comparison above holds either way.
            if (!gl.Window.KeepsPicture) return;
            // Frames 1 and 2 change nothing, 3 moves the cube, 5 and 6 change the label and the panel; 10 follows ForgetPicture.
            Assert.Equal(1f, part.Redrawn[0]);
            Assert.Equal(0f, part.Redrawn[2]);
            // The lower bound shows that the change was drawn, the upper one that most of the
            // window was left alone.
            Assert.InRange(part.Redrawn[3], 0.01f, 0.5f);
            Assert.Equal(0f, part.Redrawn[4]);
            Assert.InRange(part.Redrawn[5], 0.01f, 0.5f);
            Assert.InRange(part.Redrawn[6], 0.01f, 0.5f);
            Assert.InRange(part.Redrawn[7], 0.01f, 0.5f);
            Assert.Equal(1f, part.Redrawn[10]);
            Assert.Equal(0f, part.Redrawn[11]);
        });
    }

    [DisplayFact]
    public void LayerThatCannotTellItsChanges_WholeWindowEveryFrame()
    {
        gl.Run(() =>
        {
            using var scene = new Scene(wholeWindow: false, 0.75f, 4);
            // PlainLayer draws the same rectangle each time but has no way to say so, so the
            // renderer must assume a change and repaint everything.
            scene.Player.Layers.Add(new PlainLayer());
            for (int i = 0; i < 4; i++) scene.Step();
            Assert.All(scene.Redrawn, r => Assert.Equal(1f, r));
        });
    }

    private sealed class PlainLayer : IDesktopLayer
    {
        public int Order => 0;

        public void Draw(in DesktopLayerContext context) => Raylib.DrawRectangle(0, 0, 8, 8, Raylib_cs.Color.Gold);
    }

    /// <summary>
    /// Works on the name alone and needs no window, hence a plain Theory. The two software
    /// rasterizers count as copying; the Intel row shows that "Mesa" in the name is not enough, and
    /// an empty name gives false.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void OnlyAGlThatCopiesItsFrameToTheWindow_KeepsThePicture(string renderer, bool copies)
        => Assert.Equal(copies, DesktopWindow.CopiesOnSwap(renderer));
}
