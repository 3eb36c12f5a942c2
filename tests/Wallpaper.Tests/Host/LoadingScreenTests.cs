/*
 * Checks how the loading scene shows an optional message. A message sent through HostHarness opens
 * the scene on the next step, where LoadingManager either fills and shows its label or leaves it
 * hidden. The last test uses a bare FrameRunner, because it needs a LoadingManager with no label.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Engine.UI;
using LiveWallpaper.Host;

namespace Wallpaper.Tests.Host;

public class LoadingScreenTests
{
    /// <summary>
    /// Searches again on each call, so a check made after reopening the scene cannot read a label
    /// kept from the earlier one.
    /// </summary>
    private static TextLabel? Message(HostHarness host) => host.Engine.FindFirst<LoadingManager>()?.messageField;

    [Fact]
    public void OpenWithMessage_LoadingSceneShowsIt_PlainOpenLaterDoesNot()
    {
        using var host = new HostHarness();
        host.Send("OpenLoadingScreenWithMessage", "Preparing the aquarium");
        host.Runner.Step();
        Assert.Equal("Loading", host.ActiveScene);
        Assert.Contains("InitializeLoadingScreen > Preparing the aquarium", host.Lines);
        var label = Message(host)!;
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("Preparing the aquarium", label.Text);

        host.Send("OpenLoadingScreen");
        host.Runner.Step();
        Assert.Equal("Loading", host.ActiveScene);
        Assert.False(Message(host)!.SceneObject.ActiveSelf);
        // The one matching line is from the first opening; a second would mean the old message was
        // carried over.
        Assert.Single(host.Lines, l => l.StartsWith("InitializeLoadingScreen", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EmptyMessage_NoLineAndLabelHidden(string? message)
    {
        using var host = new HostHarness();
        host.Send("OpenLoadingScreenWithMessage", message);
        host.Runner.Step();
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("InitializeLoadingScreen", StringComparison.Ordinal));
        Assert.False(Message(host)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowMessage_WithoutLabel_DoesNothing()
    {
        var runner = new FrameRunner();
        // The component is added without setting messageField, so ShowMessage meets a null label
        // here.
        runner.Engine.Scenes.RegisterBuiltIn("S", s => s.CreateObject("m").AddComponent<LoadingManager>());
        runner.Engine.Scenes.LoadNow("S");
        runner.Engine.FindFirst<LoadingManager>()!.ShowMessage("x");
        runner.Step();
        Assert.Empty(runner.Log.OfKind(LogKind.Exception));
    }
}
