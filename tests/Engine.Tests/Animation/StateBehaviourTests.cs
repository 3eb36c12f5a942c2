/*
 * Looks up behaviour classes by name through StateBehaviour.FindType, either by the short name or
 * by the full name, in which a plus sign joins a nested class to its outer one.
 */
using LiveWallpaper.Engine.Animation;

namespace Engine.Tests.Animation;

public class StateBehaviourTests
{
    public sealed class ProbeBehaviour : StateBehaviour
    {
    }

    /// <summary>
    /// Derives from StateBehaviour as the probe does, so being abstract is what makes its lookup
    /// give null.
    /// </summary>
    public abstract class AbstractBehaviour : StateBehaviour
    {
    }

    [Theory]
    [InlineData("ProbeBehaviour", typeof(ProbeBehaviour))]
    [InlineData("Engine.Tests.Animation.StateBehaviourTests+ProbeBehaviour", typeof(ProbeBehaviour))]
    [InlineData("AbstractBehaviour", null)]
    // Classes of the framework and of this assembly that are no behaviours are never answered.
    [InlineData("String", null)]
    [InlineData("System.String", null)]
    [InlineData("StateBehaviourTests", null)]
    [InlineData("NoSuchBehaviour", null)]
    public void FindsBehaviourClassesOfEveryAssemblyThatCanDefineThem(string name, Type? expected)
    {
        Assert.Equal(expected, StateBehaviour.FindType(name));
    }
}
