using LiveWallpaper.Engine;

namespace Engine.Tests.Core;

public class AssetReadersWarmUpTests
{
    // The warm-up swallows a reader's refusal (it must never fail a start), so a file format that
    // moved on would silently turn it into nothing: every file it reads must still be accepted.
    [Fact]
    public void Run_EveryReaderAcceptsItsFile()
    {
        Assert.Equal(0, AssetReadersWarmUp.Run());
    }

    [Fact]
    public async Task Start_RunsOncePerProcess()
    {
        var first = AssetReadersWarmUp.Start();
        Assert.Same(first, AssetReadersWarmUp.Start());
        Assert.Equal(0, await first);
    }
}
