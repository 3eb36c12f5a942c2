/*
 * Checks ObjectMessages.Send, which finds an active object by name and calls a named text
 * operation on its components. Setup builds a scene with two objects called "Target", and the
 * receivers record what reaches them in Got. The tests compare these lists with the returned bool
 * and the log, which together tell a delivery, a refusal and a failing operation apart.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Platform;
using LiveWallpaper.Engine.Testing;

namespace Wallpaper.Tests.Host;

public class ObjectMessagesTests
{
    /// <summary>
    /// Offers one method of each shape that Send has to tell apart: overloaded, without argument,
    /// throwing, private and internal, plus a property whose setter also takes a string.
    /// </summary>
    public sealed class Receiver : Component
    {
        public List<string?> Got { get; } = new();

        public string? Label { get; set; }

        public void Take(string? text) => Got.Add(text);

        /// <summary>
        /// Leaves an "int" entry in Got, so a call that picked this overload would show up in the
        /// comparison.
        /// </summary>
        public void Take(int number) => Got.Add("int " + number);

        public void NoArgument() => Got.Add("none");

        public void Fail(string text) => throw new InvalidOperationException("failed on " + text);

        private void Hidden(string text) => Got.Add("hidden " + text);

        internal void Internal(string text) => Hidden(text);
    }

    public sealed class SecondReceiver : Component
    {
        public List<string?> Got { get; } = new();

        public void Take(string? text) => Got.Add(text);
    }

    private static (FrameRunner Runner, Receiver First, SecondReceiver Second) Setup()
    {
        var runner = new FrameRunner();
        runner.Engine.Scenes.RegisterBuiltIn("S", s =>
        {
            // The inactive namesake is created first, so a lookup that ignored the active state
            // would return it instead of the object under test.
            var hidden = s.CreateObject("Target");
            hidden.AddComponent<Receiver>();
            hidden.SetActive(false);
            var target = s.CreateObject("Target");
            target.AddComponent<Receiver>();
            target.AddComponent<SecondReceiver>();
        });
        runner.Engine.Scenes.LoadNow("S");
        var obj = runner.Engine.FindObject("Target")!;
        return (runner, obj.GetComponent<Receiver>()!, obj.GetComponent<SecondReceiver>()!);
    }

    [Fact]
    public void Send_ActiveObject_EveryComponentWithTheOperationGetsTheText()
    {
        var (runner, first, second) = Setup();
        Assert.True(ObjectMessages.Send(runner.Engine, "Target", "Take", "hello"));
        // Null is a valid text and must arrive as null, not turn into an empty string or a
        // refusal.
        Assert.True(ObjectMessages.Send(runner.Engine, "Target", "Take", null));
        Assert.Equal(new[] { "hello", null }, first.Got);
        Assert.Equal(new[] { "hello", null }, second.Got);
        Assert.Empty(runner.Log.Entries);
    }

    /// <summary>
    /// Names match by exact case, and only a public method taking a string counts. That rules out
    /// the property setter "set_Label", and also "CancelCalls" and "StopAllRoutines", which neither
    /// receiver declares.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "Take")]
    [InlineData("target", "Take")]
    [InlineData("Target", "take")]
    [InlineData("Target", "NoArgument")]
    [InlineData("Target", "Hidden")]
    [InlineData("Target", "Internal")]
    [InlineData("Target", "set_Label")]
    [InlineData("Target", "CancelCalls")]
    [InlineData("Target", "StopAllRoutines")]
    [InlineData("Target", "")]
    [InlineData("", "Take")]
    public void Send_UnknownObjectOrOperation_LoggedAsErrorAndNothingDelivered(string objectName, string operation)
    {
        var (runner, first, second) = Setup();
        Assert.False(ObjectMessages.Send(runner.Engine, objectName, operation, "x"));
        Assert.Empty(first.Got);
        Assert.Empty(second.Got);
        Assert.Null(first.Label);
        Assert.Single(runner.Log.Entries);
        Assert.Equal(LogKind.Error, runner.Log.Entries[0].Kind);
    }

    [Fact]
    public void Send_OperationThrows_ExceptionLoggedAndCountedAsDelivered()
    {
        var (runner, _, _) = Setup();
        // True means that an operation was found and called, not that it succeeded. The logged
        // exception is the one thrown by Fail itself, with no wrapper around it.
        Assert.True(ObjectMessages.Send(runner.Engine, "Target", "Fail", "now"));
        var entry = Assert.Single(runner.Log.Entries);
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.Equal("failed on now", entry.Exception!.Message);
    }

    [Fact]
    public void Send_OnlyInactiveObjectOfThatName_NotDelivered()
    {
        var (runner, first, _) = Setup();
        // Now both objects named "Target" are inactive, so the lookup has nothing left to find.
        first.SceneObject.SetActive(false);
        Assert.False(ObjectMessages.Send(runner.Engine, "Target", "Take", "x"));
        // Both roots carry a Receiver, so this also covers the namesake that Setup hid.
        Assert.All(runner.Engine.Scenes.ActiveScene!.Roots, r => Assert.Empty(r.GetComponent<Receiver>()!.Got));
    }
}
