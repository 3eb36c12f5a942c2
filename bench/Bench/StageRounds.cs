using System.Globalization;
using System.Text;
using LiveWallpaper.Engine.Desktop;

namespace Bench;

/// <summary>
/// The window bench's stage timing (<c>--stages</c>): in each round a run of frames with the
/// renderer's stage marks on, each stage's mean time a frame on the main thread; the table shows
/// the median of the rounds. Taken twice a round: as the frame runs, where a stage also holds what
/// it waits for, and with the GL finishing at every mark, where it holds its own rasterising.
/// </summary>
internal sealed class StageRounds
{
    private static readonly DrawStage[] Stages = Enum.GetValues<DrawStage>();
    private readonly List<double>[] rounds = Stages.Select(_ => new List<double>()).ToArray();

    public void Measure(int frames, bool finishEach, Action frame)
    {
        DrawStages.Reset();
        DrawStages.FinishEach = finishEach;
        DrawStages.On = true;
        try
        {
            for (int i = 0; i < frames; i++) frame();
        }
        finally
        {
            DrawStages.On = false;
            DrawStages.FinishEach = false;
        }
        foreach (var stage in Stages) rounds[(int)stage].Add(DrawStages.Mean(stage));
    }

    /// <summary>Two rows, as the frame runs and finished: milliseconds in each stage and their sum.</summary>
    public static string Table(StageRounds running, StageRounds finished)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{"",14} {"stages, ms",-12}");
        foreach (var stage in Stages) text.Append(CultureInfo.InvariantCulture, $" {stage,9}");
        text.AppendLine(CultureInfo.InvariantCulture, $" {"sum",9}");
        foreach (var (label, r) in new[] { ("as it runs", running), ("finished", finished) })
        {
            text.Append(CultureInfo.InvariantCulture, $"{"",14} {label,-12}");
            double sum = 0;
            foreach (var stage in Stages)
            {
                double ms = WindowMeasurement.Median(r.rounds[(int)stage]);
                sum += ms;
                text.Append(CultureInfo.InvariantCulture, $" {ms,9:F3}");
            }
            text.AppendLine(CultureInfo.InvariantCulture, $" {sum,9:F3}");
        }
        return text.ToString();
    }
}
