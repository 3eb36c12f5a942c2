using System.Collections;
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Routines;

namespace LiveWallpaper.Host;

/// <summary>
/// Lowers or raises the quality level from the frame rate averaged over the last
/// <see cref="frameRange"/> frames, one decision every <see cref="TimeIntervalToAdaptQualitySettings"/>
/// seconds, until the rate is stable (six steady decisions more than changes) or the level flickers
/// (a lowering after a change of direction); then it removes itself. The level it leaves stays for
/// the following themes.
/// </summary>
public class QualityAdaption : Component
{
    private float currentAverageFps;

    /// <summary>Seconds of game time between two decisions.</summary>
    public float TimeIntervalToAdaptQualitySettings = 3f;

    /// <summary>An average below this lowers the level.</summary>
    public float LowerFPSThreshold = 25f;

    /// <summary>An average above this raises the level.</summary>
    public float UpperFPSThreshold = 40f;

    private int stability;
    private bool lastMovementWasDown;
    private int flickering;

    /// <summary>Frames averaged, 1 to 60; 0 or less is taken as 1.</summary>
    public int frameRange = 60;

    private int[]? fpsBuffer;
    private int fpsBufferIndex;

    protected override void OnStart()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Initial quality level {0}", Engine.Quality.CurrentName));
        StartRoutine(AdaptQuality());
    }

    protected override void OnFrame()
    {
        if (fpsBuffer == null || fpsBuffer.Length != frameRange) InitializeBuffer();
        UpdateBuffer();
        currentAverageFps = UpdateCumulativeAverageFPS();
    }

    private IEnumerator AdaptQuality()
    {
        yield return new WaitSeconds(TimeIntervalToAdaptQualitySettings);
        while (true)
        {
            Log.Info("Current Average Framerate is: " + currentAverageFps);
            var quality = Engine.Quality;
            if (currentAverageFps < LowerFPSThreshold && !IsMinQualityLevel())
            {
                quality.DecreaseLevel();
                stability--;
                if (!lastMovementWasDown) flickering++;
                lastMovementWasDown = true;
                Log.Info("Reducing Quality Level, now " + quality.CurrentName);
                if (flickering >= 2)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Flickering detected, staying at {0} to stabilise.", quality.CurrentName));
                    Engine.Destroy(this);
                }
            }
            else if (currentAverageFps > UpperFPSThreshold && !IsMaxQualityLevel())
            {
                quality.IncreaseLevel();
                stability--;
                if (lastMovementWasDown) flickering++;
                lastMovementWasDown = false;
                Log.Info("Increasing Quality Level, now " + quality.CurrentName);
            }
            else
            {
                stability++;
            }

            if (stability > 5)
            {
                Log.Info("Framerate is stable now, removing automatic adaptation.");
                Engine.Destroy(this);
            }
            currentAverageFps = 0f;
            yield return new WaitSeconds(TimeIntervalToAdaptQualitySettings);
        }
    }

    private void InitializeBuffer()
    {
        if (frameRange <= 0) frameRange = 1;
        fpsBuffer = new int[frameRange];
        fpsBufferIndex = 0;
    }

    private void UpdateBuffer()
    {
        float dt = Clock.UnscaledFrameTime;
        // A frame of no measurable length has no meaningful rate (1/0 would saturate the ring and
        // wrap the sum); it is left out rather than read as a very fast frame.
        if (!(dt > 0f)) return;
        fpsBuffer![fpsBufferIndex] = (int)MathF.Min(1f / dt, 1_000_000f);
        fpsBufferIndex++;
        if (fpsBufferIndex >= frameRange) fpsBufferIndex = 0;
    }

    private float UpdateCumulativeAverageFPS()
    {
        long sum = 0;
        for (int i = 0; i < fpsBuffer!.Length; i++) sum += fpsBuffer[i];
        return (float)(sum / frameRange);
    }

    private bool IsMinQualityLevel() => Engine.Quality.CurrentIndex == 0;

    private bool IsMaxQualityLevel() => Engine.Quality.CurrentIndex == Engine.Quality.Count - 1;
}
