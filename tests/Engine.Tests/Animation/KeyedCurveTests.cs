/*
 * Checks what KeyedCurve gives for a time before its first key, between keys, on a key and past
 * the last one. The cases build small curves by hand and compare Evaluate with values worked out
 * from the key times, values and slopes.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Animation;

namespace Engine.Tests.Animation;

public class KeyedCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Linear_Evaluate_FollowsTheLineAndHoldsItsEnds(float t, float expected)
    {
        Assert.Equal(expected, KeyedCurve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void Evaluate_FlatTangents_EasesInAndOut()
    {
        // At time 0.5 the curve is a quarter of the way through its two-second segment, so it
        // gives 10 · 0.15625 = 1.5625, where a straight line would give 2.5.
        var curve = new KeyedCurve(new CurveKeyframe { Time = 0f, Value = 0f }, new CurveKeyframe { Time = 2f, Value = 10f });
        Assert.Equal(5f, curve.Evaluate(1f), 4);
        // With zero slopes at both keys the curve starts and ends slowly: smoothstep.
        Assert.Equal(10f * (3f * 0.0625f - 2f * 0.015625f), curve.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Evaluate_ThreeKeys_PassesThroughEveryKey()
    {
        var curve = new KeyedCurve(
            new CurveKeyframe { Time = 0f, Value = 0f, OutTangent = 3f },
            new CurveKeyframe { Time = 0.5f, Value = 1.2f },
            new CurveKeyframe { Time = 1f, Value = 1f });
        Assert.Equal(1.2f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        // The slope of 3 at the first key lifts the start: a cubic Hermite segment gives about
        // 0.317 here, well above the bound.
        Assert.True(curve.Evaluate(0.1f) > 0.1f);
    }

    [Fact]
    public void Evaluate_NoKeysOrKeysOutOfOrder_GivesZeroOrSkipsTheStrayKey()
    {
        Assert.Equal(0f, new KeyedCurve().Evaluate(0.5f));
        // The second key lies before the first in time. Without it the two others, both with slope
        // 1, form the line value = time; its 99 would pull the result far from 0.5.
        var curve = new KeyedCurve(
            new CurveKeyframe { Time = 0f, Value = 0f, OutTangent = 1f },
            new CurveKeyframe { Time = -1f, Value = 99f },
            new CurveKeyframe { Time = 1f, Value = 1f, InTangent = 1f });
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
    }
}
