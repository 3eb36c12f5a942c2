using System.Globalization;
using LiveWallpaper.App.Cli;
using LiveWallpaper.App.Tests.Samples;

namespace LiveWallpaper.App.Tests.Cli;

/// <summary>A run under a culture that writes decimals with a comma: the engine's log keeps the point.</summary>
[Collection(PlayerCollection.Name)]
public class CultureTests : IClassFixture<SampleThemesFixture>
{
    private readonly SampleThemesFixture samples;

    public CultureTests(SampleThemesFixture samples)
    {
        this.samples = samples;
    }

    [Fact]
    public void RunUnderGermanCulture_LogLinesPrintDecimalsWithAPoint()
    {
        // The glitter of the camera corner logs the accelerometer's x and y every frame.
        string script = Path.Combine(samples.Directory, "accel.script");
        File.WriteAllText(script, "accel 0.5 0.25 -1\nwait 3\n");
        var output = new StringWriter();
        var errors = new StringWriter();
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            int code = CommandLineApp.Run(
                ["run", "--headless", "--frames", "6", "--themes-dir", samples.Directory, "--shortname", "camera-corner", "--phone", "accelerometer", "--commands", script, "--no-stdin"],
                output, errors, new StringReader(string.Empty));
            Assert.True(code == 0, errors.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        Assert.Contains("0.5,0.25", output.ToString());
        Assert.DoesNotContain("0,5,0,25", output.ToString());
    }
}
