/*
 * Checks the easing curves as plain functions from progress to eased share, and the parsing of
 * curve names. One group holds for every Ease value: exact ends, clamping outside 0..1 and no jump
 * near the ends. Others compare chosen points with the usual formulas, or test the shape: steady
 * rise for plain curves, overshoot for elastic and back. The last group covers accepted spellings
 * and the two ways of failing, TryParse by its result and Parse by an exception.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Taken from the enum itself, so a curve added to Ease is checked without a change here.
    /// </summary>
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Evaluate_EndPoints_AreExactlyZeroAndOne(Ease ease)
    {
        // Compared without a tolerance, because tweens rely on the last value being exactly the
        // target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Outside 0..1 the curves are clamped rather than extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Close to both ends the value is close to the end value: no jump at the ends.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // The margin must allow for steep curves: a circular curve already moves by about 0.0014
        // over a step of 1e-6 at its steep end.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The values follow by hand: OutQuint at 0.5 is 1 - 0.5^5 = 0.96875, InOutQuad at 0.25 is 2 *
    /// 0.25^2 = 0.125, and InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Evaluate_KnownPoints_MatchTheStandardFormulas(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    /// <summary>
    /// Elastic and back curves cannot join this list, since they leave 0..1 on purpose; bounce
    /// curves cannot either, since they fall between bounces.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutQuint)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutSine)]
    public void Evaluate_PlainCurves_RiseMonotonicallyWithinZeroToOne(Ease ease)
    {
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = Easing.Evaluate(ease, i / 100f);
            Assert.InRange(v, 0f, 1f);
            // The small allowance covers float rounding where a curve is nearly flat.
            Assert.True(v >= last - 1e-6f, $"{ease} falls at {i / 100f}");
            last = v;
        }
    }

    [Fact]
    public void Evaluate_OvershootingCurves_LeaveTheRangeBetweenTheEnds()
    {
        // Both ends are left out of the loop, and the extremes start at 0, so the limits below are
        // met by samples strictly between the ends.
        float maxElastic = 0f, minBack = 0f, maxOutBack = 0f;
        for (int i = 1; i < 100; i++)
        {
            float t = i / 100f;
            maxElastic = MathF.Max(maxElastic, Easing.Evaluate(Ease.OutElastic, t));
            minBack = MathF.Min(minBack, Easing.Evaluate(Ease.InBack, t));
            maxOutBack = MathF.Max(maxOutBack, Easing.Evaluate(Ease.OutBack, t));
        }
        Assert.True(maxElastic > 1.2f);
        Assert.True(minBack < -0.05f);
        Assert.True(maxOutBack > 1.05f);
        // Out-curves lead, in-curves lag the straight line.
        Assert.True(Easing.Evaluate(Ease.OutQuint, 0.2f) > 0.2f);
        Assert.True(Easing.Evaluate(Ease.InQuint, 0.2f) < 0.2f);
    }

    [Theory]
    [InlineData("OutQuint", Ease.OutQuint)]
    [InlineData("out-quintic", Ease.OutQuint)]
    [InlineData("easeOutElastic", Ease.OutElastic)]
    [InlineData("Out Circular", Ease.OutCirc)]
    [InlineData("in_out_quadratic", Ease.InOutQuad)]
    [InlineData("linear", Ease.Linear)]
    public void TryParse_NamesInTheUsualForms_FindTheCurve(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    /// <summary>
    /// "outwards" begins like a real curve name, so matching the "out" prefix alone must not be
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("outwards")]
    [InlineData(null)]
    public void TryParse_UnknownName_FailsAndParseThrows(string? name)
    {
        Assert.False(Easing.TryParse(name, out _));
        // Null is tried on TryParse alone; what Parse does with it is not pinned here.
        if (name != null) Assert.Throws<ArgumentException>(() => Easing.Parse(name));
    }
}
