using System.Globalization;
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Time;
using LiveWallpaper.Engine.Tweening;

namespace LiveWallpaper.Themes;

/// <summary>
/// Shows the local time on drum dials and the engine's battery level on a hand. Each drum is a mesh
/// whose material shows a strip of digits shifted by the X of the vector property "_UvOffset" (the
/// strip repeats every 1.0): the hour drum and the two minute drums slide to their digits with vector
/// tweens of <see cref="dialTurnSpeed"/> seconds, the seconds strip is set directly. Updates come from
/// repeating calls: "CalculateTime" every 1 s and "CheckBattery" every 3 s, both from 1 s after start.
/// <para>Each drum works on its renderer's own material instance, so drums that share a material in the
/// scene still turn independently. The minute drums keep turning forward when they wrap: before sliding
/// to digit 0 the units drum jumps to −0.305 (the picture of 0.695, just past 9) and the tens drum to
/// 0.17 (the picture of 1.17, digit 5).</para>
/// </summary>
public class SteampunkWatchManager : Component
{
    /// <summary>The material property the drum shader shifts its strip by.</summary>
    public const string UvOffsetProperty = "_UvOffset";

    // Strip offsets of the units digits 0..9 and the tens digits 0..5.
    private static readonly float[] UnitsOffsets = { -0.2f, -0.1f, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f };
    private static readonly float[] TensOffsets = { 0.33f, 0.5f, 0.66f, 0.835f, 1.0f, 1.17f };

    private const float UnitsWrapJump = -0.305f;
    private const float TensWrapJump = 0.17f;

    // Two offsets count as equal below this squared distance.
    private const float SameOffset = 1e-10f;

    /// <summary>The hour drum.</summary>
    [SceneField] private MeshRenderer? hourMeshRenderer = null;

    /// <summary>The tens-of-minutes drum (digits 0 to 5).</summary>
    [SceneField] private MeshRenderer? firstMinMeshRenderer = null;

    /// <summary>The units-of-minutes drum (digits 0 to 9).</summary>
    [SceneField] private MeshRenderer? secondMinMeshRenderer = null;

    /// <summary>The seconds strip.</summary>
    [SceneField] private MeshRenderer? secondsMeshRenderer = null;

    /// <summary>X offset of the seconds strip at second 0 (ideal −0.245).</summary>
    [SceneField] private float secOffset = -0.245f;

    /// <summary>Y offset of the seconds strip.</summary>
    [SceneField] private float secYOffset = -0.5f;

    /// <summary>Duration in seconds of each dial tween.</summary>
    [SceneField] private float dialTurnSpeed = 0.1f;

    /// <summary>The battery hand (group "Battery Level").</summary>
    [SceneField] private SceneObject? batteryHand = null;

    /// <summary>Degrees of the battery hand about world Y at a full battery.</summary>
    [SceneField] private float batteryHandPivtRotationExtent = 31.3f;

    protected override void OnCreated() => DrumStripShader.Register(Engine);

    protected override void OnStart()
    {
        CallRepeating(nameof(CalculateTime), 1f, 1f);
        CallRepeating(nameof(CheckBattery), 1f, 3f);
    }

    /// <summary>Turns the drums to the current local time.</summary>
    public void CalculateTime()
    {
        DateTime now = LocalClock.Of(Engine).Now;
        hourMeshRenderer!.Material!.TweenVector(UvOffsetProperty, new Vector4((now.Hour - 12) / 12f, 0f, 0f, 0f), dialTurnSpeed);
        secondsMeshRenderer!.Material!.SetVector(UvOffsetProperty, new Vector4(now.Second / 60f + secOffset, secYOffset, 0f, 0f));
        MinsFirstDialDealer(now.Minute);
    }

    /// <summary>Turns both minute drums to <paramref name="mins"/> (0 to 59): the units drum first, then the tens drum.</summary>
    public void MinsFirstDialDealer(int mins)
    {
        string digits = mins.ToString("00", CultureInfo.InvariantCulture);
        int tens = digits[0] - '0';
        int units = digits[1] - '0';

        var unitsMaterial = secondMinMeshRenderer!.Material!;
        if (units == 0 && !IsAt(unitsMaterial, UnitsOffsets[0]))
        {
            unitsMaterial.TweenVector(UvOffsetProperty, new Vector4(UnitsWrapJump, 0f, 0f, 0f), 0f);
        }
        if ((uint)units < (uint)UnitsOffsets.Length)
        {
            unitsMaterial.TweenVector(UvOffsetProperty, new Vector4(UnitsOffsets[units], 0f, 0f, 0f), dialTurnSpeed);
        }

        var tensMaterial = firstMinMeshRenderer!.Material!;
        if (tens == 0 && !IsAt(tensMaterial, TensOffsets[0]))
        {
            tensMaterial.TweenVector(UvOffsetProperty, new Vector4(TensWrapJump, 0f, 0f, 0f), 0f);
        }
        // A minute past 59 has no tens digit on the drum; that drum stays where it is.
        if ((uint)tens < (uint)TensOffsets.Length)
        {
            tensMaterial.TweenVector(UvOffsetProperty, new Vector4(TensOffsets[tens], 0f, 0f, 0f), dialTurnSpeed);
        }
    }

    /// <summary>Turns the battery hand to the engine's battery level (a level of −1, unknown, turns it to −extent).</summary>
    public void CheckBattery()
    {
        batteryHand!.Transform.EulerAngles = new Vector3(0f, Engine.Platform.BatteryLevel * batteryHandPivtRotationExtent, 0f);
    }

    private static bool IsAt(Material material, float x)
        => Vector4.DistanceSquared(material.GetVector(UvOffsetProperty), new Vector4(x, 0f, 0f, 0f)) < SameOffset;
}
