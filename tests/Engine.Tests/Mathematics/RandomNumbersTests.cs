using LiveWallpaper.Engine;

namespace Engine.Tests.Mathematics;

public class RandomNumbersTests
{
    [Fact]
    public void Range_WholeNumbers_LeaveOutTheTop_AndCoverEveryValue()
    {
        var random = RandomNumbers.Of(new SceneEngine());
        random.Seed(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(random.Range(3, 7));
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.OrderBy(x => x));
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void Range_RealNumbers_StayWithinBothEnds()
    {
        var random = RandomNumbers.Of(new SceneEngine());
        for (int i = 0; i < 2000; i++) Assert.InRange(random.Range(0.1f, 0.15f), 0.1f, 0.15f);
    }

    [Fact]
    public void Seed_SameSeed_SameSequence_PerEngine()
    {
        var a = RandomNumbers.Of(new SceneEngine());
        var b = RandomNumbers.Of(new SceneEngine());
        Assert.NotSame(a, b);
        a.Seed(42);
        b.Seed(42);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }
}
