/*
 * Each case gets its own headless runner, built by Canvas and handed to Report, which installs a
 * scripted pointer, lets the scene warm up and then counts managed bytes and time over a fixed run
 * of frames. PointerSweep keeps hover and click handling busy during those frames, and
 * SettingsPanel adds the immediate-mode calls in the second case. The two cases share no state, so
 * the difference between their figures is what the panel adds.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Gui;
using LiveWallpaper.Engine.Input;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;

namespace Bench;

/// <summary>
/// Bytes allocated per frame by the interface layers (expected: 0): a canvas of 50 images and 50
/// labels with a moving pointer, and a settings panel drawn through the immediate-mode interface.
/// </summary>
public sealed class InterfaceMeasurement : IMeasurement
{
    public string Name => "interface";

    public string Description => "allocations per frame of a 100-element canvas and an immediate-mode settings panel";

    public void Run()
    {
        Report("canvas", Canvas(withPanel: false), frames: 600);
        Report("canvas + panel", Canvas(withPanel: true), frames: 600);
    }

    /// <summary>
    /// Runs 120 frames uncounted first, so that one-time costs such as compilation and first-use
    /// buffers stay out of the figures. The runner must be fresh, because its input device is
    /// replaced here.
    /// </summary>
    private static void Report(string what, FrameRunner runner, int frames)
    {
        var device = new PointerSweep();
        runner.Engine.InputDevice = device;
        runner.Step(120);
        // Started before the first byte reading so that the stopwatch object itself is not
        // counted.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Counts this thread's allocations only; work done on another thread would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        // Dividing as double keeps rare allocations visible: 300 bytes over 600 frames prints 0.5,
        // where integer division would print 0.
        Console.WriteLine($"{what,-22} {bytes / (double)frames,10:F1} bytes/frame   {watch.Elapsed.TotalMilliseconds * 1000.0 / frames,8:F1} µs/frame   ({frames} frames, {bytes} bytes)");
    }

    private static FrameRunner Canvas(bool withPanel)
    {
        var r = new FrameRunner();
        var canvas = r.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
        for (int i = 0; i < 50; i++)
        {
            // The pairs run along a diagonal, from (-400, -600) at i = 0 to (384, 576) at i = 49,
            // with each label 20 units from its image in y.
            var img = Element(canvas, "img" + i, new Vector2(-400 + i * 16, -600 + i * 24));
            img.SceneObject.AddComponent<UiImage>();
            var label = Element(canvas, "label" + i, new Vector2(-400 + i * 16, -580 + i * 24)).SceneObject.AddComponent<TextLabel>();
            // Set once while building, so joining the string costs nothing in the measured frames.
            label.Text = "<b>" + i + "</b> label";
        }
        if (withPanel) r.Engine.CreateObject("Panel").AddComponent<SettingsPanel>();
        return r;
    }

    private static UiRect Element(UiCanvas canvas, string name, Vector2 at)
    {
        var obj = canvas.Engine.CreateObject(name);
        obj.Transform.SetParent(canvas.Transform, keepWorldPlacement: false);
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(120, 40);
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>Moves the pointer every frame and clicks now and then, without allocating.</summary>
    private sealed class PointerSweep : IInputDevice
    {
        private int frame;

        public void Poll(InputState input)
        {
            frame++;
            // The product is taken before the remainder, so x wraps at 540 and y at 960: frame 78
            // gives x = 546 % 540 = 6.
            input.MovePointer(new Vector2(frame * 7 % 540, frame * 13 % 960));
            if (frame % 30 == 0) input.PressButton(0);
            // Two polls after each press, so a click spans frames: pressed at 30, released at 32.
            if (frame % 30 == 2) input.ReleaseButton(0);
        }
    }

    private sealed class SettingsPanel : Component
    {
        private readonly string[] texts = { "30", "30", "-80", "-110", "45", "45" };
        private ImmediateStyle? button;
        private bool toggle;
        private float slider = 0.5f;
        private Vector2 scroll;

        protected override void OnImmediateGui()
        {
            // Created on the first call and kept, since a new style in each call would count as an
            // allocation.
            button ??= new ImmediateStyle(Immediate.Skin.Button) { FontSize = 45 };
            Immediate.Button(new RectF(20, 30, 160, 60), "Settings");
            Immediate.Box(new RectF(0, 120, 540, 840), "Settings");
            for (int i = 0; i < texts.Length; i++)
            {
                Immediate.Label(new RectF(150, 180 + 60 * i, 600, 60), "Camera Max Angle");
                // The returned text is stored back because the field keeps no text of its own
                // here; the next call passes it in again.
                texts[i] = Immediate.TextField(new RectF(10, 180 + 60 * i, 120, 50), texts[i]);
            }
            ImmediateLayout.BeginArea(new RectF(0, 600, 540, 300));
            scroll = ImmediateLayout.BeginScrollView(scroll);
            toggle = ImmediateLayout.Toggle(toggle, "Bloom Effect");
            slider = ImmediateLayout.HorizontalSlider(slider, 0f, 1f);
            for (int i = 0; i < 10; i++) ImmediateLayout.Button("Row", button, ImmediateLayout.Height(50));
            ImmediateLayout.EndScrollView();
            ImmediateLayout.EndArea();
        }
    }
}
