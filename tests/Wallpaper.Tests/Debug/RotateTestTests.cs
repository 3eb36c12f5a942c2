using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Host;
using LiveWallpaper.Themes;

namespace Wallpaper.Tests.Debug;

public class RotateTestTests
{
    private sealed class Rig : IDisposable
    {
        public readonly FrameRunner Runner = new();
        public readonly SceneObject Center, What, Towards;
        public readonly TestRotateFromToDir Tool;

        public void Dispose() => Runner.Dispose();

        public Rig(Vector3 towards, float startY = 0f, int targetCount = 0, int targetIndex = 0)
        {
            var e = Runner.Engine;
            Center = e.CreateObject("Center");
            Center.Transform.Position = new Vector3(1f, 0f, 1f);
            What = e.CreateObject("Hand");
            What.Transform.Position = Center.Transform.Position;
            What.Transform.LocalEulerAngles = new Vector3(0f, startY, 0f);
            Towards = e.CreateObject("Towards");
            Towards.Transform.Position = Center.Transform.Position + towards;
            Tool = e.CreateObject("RotateTest").AddComponent<TestRotateFromToDir>();
            Tool.center = Center;
            Tool.what = What;
            Tool.rotateTowards = Towards;
            for (int i = 0; i < targetCount; i++)
            {
                var t = e.CreateObject("Target" + i);
                // Target i lies 90 × (i + 1) degrees round from 12 o'clock (world −z), turning from −z towards −x.
                float a = (i + 1) * MathF.PI / 2f;
                t.Transform.Position = Center.Transform.Position + new Vector3(-MathF.Sin(a), 0f, -MathF.Cos(a)) * 2f;
                Tool.Targets.Add(t.Transform);
            }
            Tool.TargetIndex = targetIndex;
        }
    }

    private static float Y(SceneObject o) => o.Transform.LocalEulerAngles.Y;

    [Theory]
    // 12 o'clock is world −z; angles grow about +Y from −z towards −x.
    [InlineData(0f, 0f, -1f, 0f)]
    [InlineData(-1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 180f)]
    [InlineData(1f, 0f, 0f, 270f)]
    public void Start_NoTargets_TurnsWhatToFaceRotateTowardsAtOnce(float x, float y, float z, float expected)
    {
        using var rig = new Rig(new Vector3(x, y, z) * 3f);
        rig.Runner.Step();
        Assert.Same(rig.Towards.Transform, rig.Tool.CurrentTarget());
        Assert.Equal(expected, rig.Tool.Rotation.Y, 3);
        Assert.Equal(expected % 360f, Y(rig.What), 2);
        Assert.Equal(new Vector3(x, y, z) * 3f, rig.Tool.TargetDirection);
    }

    [Fact]
    public void CurrentTarget_IndexOutsideTheList_BecomesZero()
    {
        using var rig = new Rig(new Vector3(1f, 0f, 0f), targetCount: 3, targetIndex: 5);
        Assert.Same(rig.Tool.Targets[0], rig.Tool.CurrentTarget());
        Assert.Equal(0, rig.Tool.TargetIndex);
        rig.Tool.TargetIndex = -1;
        Assert.Same(rig.Tool.Targets[0], rig.Tool.CurrentTarget());
        rig.Tool.TargetIndex = 2;
        Assert.Same(rig.Tool.Targets[2], rig.Tool.CurrentTarget());
    }

    [Fact]
    public void Frame_TargetIndexChanges_WhatTurnsToTheChosenTarget()
    {
        using var rig = new Rig(new Vector3(1f, 0f, 0f), targetCount: 3);
        rig.Runner.Step();
        Assert.Equal(90f, Y(rig.What), 2);
        rig.Tool.TargetIndex = 1;
        rig.Runner.Step();
        Assert.Equal(180f, Y(rig.What), 2);
    }

    [Fact]
    public void ComputeRotation_TargetBehindTheCurrentAngle_AddsThreeSixtyAndLogsBothLines()
    {
        // The hand starts at 180 degrees; the target lies at 90, more than a degree back: at start it turns
        // on to 450. In the first frame 450 is the current angle, the rule no longer applies, and the answer
        // 90 (the same direction) replaces it.
        using var rig = new Rig(new Vector3(-1f, 0f, 0f), startY: 180f);
        rig.Runner.Step();
        Assert.Equal(90f, rig.Tool.Rotation.Y, 3);
        Assert.Equal(90f, Y(rig.What), 2);
        var lines = rig.Runner.Log.Entries.Where(e => e.Kind == LogKind.Information).Select(e => e.Message).ToList();
        // Angles read back from a rotation carry rounding (180.00002), so only the shape of the lines is fixed.
        Assert.Matches(@"^Target angle 90(\.\d+)? < current 180(\.\d+)?$", Assert.Single(lines, m => m.StartsWith("Target angle ", StringComparison.Ordinal)));
        Assert.Contains(lines, m => System.Text.RegularExpressions.Regex.IsMatch(m, @"^eulerAngles \(-?0, 180(\.\d+)?, 0\) target rot 450$"));
        Assert.Contains(lines, m => System.Text.RegularExpressions.Regex.IsMatch(m, @"^eulerAngles \(-?0, 89\.99\d*, 0\) target rot 90$"));
    }

    [Fact]
    public void Frame_EveryComputationLogsItsResult_AndAMovedTargetTurnsTheHand()
    {
        using var rig = new Rig(new Vector3(0f, 0f, -1f));
        rig.Runner.Step(3);
        Assert.Equal(3 + 1, rig.Runner.Log.Messages.Count(m => m.StartsWith("eulerAngles (", StringComparison.Ordinal)));
        rig.Towards.Transform.Position = rig.Center.Transform.Position + new Vector3(-2f, 5f, 0f);
        rig.Runner.Step();
        // Height makes no difference: the angle is taken about the vertical axis.
        Assert.Equal(90f, Y(rig.What), 2);
    }
}
