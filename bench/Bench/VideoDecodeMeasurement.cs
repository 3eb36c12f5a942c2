/*
 * Makes a six-second clip in a temporary folder, opens it on a MediaPlayer in a FrameRunner scene,
 * then steps the engine against a Stopwatch for 5.5 seconds. Each turn of the loop measures one
 * step, looks for a new picture and sleeps until the next frame is due. The player is closed
 * before the folder that holds its clip is deleted.
 */
using System.Diagnostics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.Video;

namespace Bench;

/// <summary>
/// Plays a 720p, 30 fps clip (made here with ffmpeg) through the media player at a 60 Hz frame
/// loop and reports the pictures shown per second of clip, the longest main-thread frame spent in
/// the player, and the bytes allocated per frame.
/// </summary>
public sealed class VideoDecodeMeasurement : IMeasurement
{
    public string Name => "video";

    public string Description => "720p30 decode keeps up without stalling the frame loop";

    public void Run()
    {
        string dir = Directory.CreateTempSubdirectory("videobench").FullName;
        try
        {
            string clip = Path.Combine(dir, "clip720.mp4");
            var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
            // The source lasts 6 s (180 pictures), longer than the 5.5 s loop, so the clip should
            // not run out while pictures are being counted.
            foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=s=1280x720:r=30:d=6", "-pix_fmt", "yuv420p", clip }) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!) p.WaitForExit();

            var runner = new FrameRunner(frameTime: 1f / 60f);
            runner.Engine.Scenes.RegisterBuiltIn("V", _ => { });
            runner.Engine.Scenes.LoadNow("V");
            var player = runner.Engine.CreateObject("screen").AddComponent<MediaPlayer>();
            player.loop = false;
            if (!player.OpenMedia(clip, true)) throw new InvalidOperationException("could not open the clip");

            // Real-time pacing: each frame waits out its 1/60 s like the window would.
            var clock = Stopwatch.StartNew();
            int frames = 0, pictures = 0, lastVersion = 0;
            double worstMs = 0;
            long allocated = 0;
            int measuredFrames = 0;
            while (clock.Elapsed.TotalSeconds < 5.5)
            {
                // The counter covers the calling thread alone: what other threads allocate during
                // the step is left out.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                runner.Step();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                // A picture that stays up for two 60 Hz frames keeps its version and counts once;
                // several version changes within one step also count as one.
                if (player.Texture != null && player.Texture.Version != lastVersion)
                {
                    pictures++;
                    lastVersion = player.Texture.Version;
                }
                // The first 30 frames, half a second when on pace, stay out of the worst time and
                // the allocations, yet still count as frames and pictures.
                if (frames > 30)
                {
                    worstMs = Math.Max(worstMs, ms);
                    allocated += bytes;
                    measuredFrames++;
                }
                // The due time comes from the total frame count, so a late wake-up does not add
                // up: frame 90 is due at 1.5 s however long earlier sleeps took, and a late frame
                // skips its sleep.
                double due = frames / 60.0;
                double wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            double seconds = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"frames {frames} in {seconds:F2} s; pictures shown {pictures} ({pictures / seconds:F1} per second, clip rate 30)");
            // Integer division drops the fraction, so an average below one byte prints as 0; the
            // Max avoids dividing by zero when 30 frames or fewer ran.
            Console.WriteLine($"longest frame in the player {worstMs:F2} ms; allocated {allocated / Math.Max(1, measuredFrames)} bytes per frame");
            player.Close();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
