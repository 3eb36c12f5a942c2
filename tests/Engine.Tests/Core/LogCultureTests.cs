/*
 * Checks that interpolated log lines print numbers in the invariant form under German and French
 * settings: one message goes through Info, Warning and Error, and a capturing sink keeps the
 * entries for comparison.
 */
using System.Globalization;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Logging;

namespace Engine.Tests.Core;

public class LogCultureTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void InterpolatedLinesOfEveryKind_PrintNumbersTheInvariantWay(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var log = new EngineLog();
            var sink = new CapturingLogSink();
            log.AddSink(sink);
            float seconds = 0.3f;
            int count = 3600;
            // German formatting would give "0,3" and "3.600", so both the decimal and the group
            // separator are put to the test.
            log.Info($"took {seconds} s, {count:N0} times");
            log.Warning($"took {seconds} s, {count:N0} times");
            log.Error($"took {seconds} s, {count:N0} times");
            Assert.Equal(new[] { LogKind.Information, LogKind.Warning, LogKind.Error }, sink.Entries.Select(e => e.Kind));
            Assert.All(sink.Entries, e => Assert.Equal("took 0.3 s, 3,600 times", e.Message));
        }
        finally
        {
            // Restored even when an assertion throws, so the culture does not leak into later work
            // on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
