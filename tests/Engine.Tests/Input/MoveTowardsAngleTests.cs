using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;

namespace Engine.Tests.Input;

public class MoveTowardsAngleTests
{
    [Theory]
    [InlineData(0f, 9f, 6.25f, 6.25f)]   // a full step
    [InlineData(6.25f, 9f, 6.25f, 9f)]   // closer than one step: lands exactly on the target
    [InlineData(9f, 9f, 6.25f, 9f)]
    [InlineData(170f, -170f, 5f, 175f)]  // the shorter arc goes through 180
    [InlineData(-5f, 3f, 8f, 3f)]        // exactly one step away
    public void MoveTowardsAngle_Cases(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Angles.MoveTowardsAngle(current, target, step), 5);
    }
}
