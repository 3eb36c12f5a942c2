/*
 * Checks the random source that RandomNumbers.Of gives for an engine: equal seeds repeat a
 * sequence, ranges keep to their ends, and rotations have unit length and no preferred direction.
 * Each test makes its own SceneEngine and seeds before drawing, so the draws behind the
 * statistical bounds do not vary from run to run.
 */
using System.Numerics;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RandomNumbersTests
{
    [Fact]
    public void Seed_SameSeed_GivesTheSameSequence()
    {
        var a = RandomNumbers.Of(new SceneEngine());
        var b = RandomNumbers.Of(new SceneEngine());
        a.Seed(7);
        b.Seed(7);
        for (int i = 0; i < 50; i++) Assert.Equal(a.Value, b.Value);
    }

    [Fact]
    public void Range_ManyDraws_StayInsideBothEnds()
    {
        var r = RandomNumbers.Of(new SceneEngine());
        r.Seed(1);
        for (int i = 0; i < 10_000; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(r.Range(-45f, 45f), -45f, 45f);
            // The integer overload excludes its upper end: Range(3, 5) may give 3 or 4 but not 5.
            Assert.InRange(r.Range(3, 5), 3, 4);
        }
        // Equal integer ends return that value instead of throwing.
        Assert.Equal(2, r.Range(2, 2));
    }

    [Fact]
    public void Rotation_ManyDraws_AreUnitAndSpreadOverAllDirections()
    {
        var r = RandomNumbers.Of(new SceneEngine());
        r.Seed(3);
        Vector3 sum = Vector3.Zero;
        const int n = 20_000;
        for (int i = 0; i < n; i++)
        {
            Quaternion q = r.Rotation;
            Assert.InRange(q.Length(), 0.999f, 1.001f);
            sum += Vector3.Transform(Vector3.UnitZ, q);
        }
        // A uniform rotation sends +z anywhere on the sphere with equal chance: the mean is near 0.
        Assert.True((sum / n).Length() < 0.03f, $"mean direction {sum / n}");
    }
}
