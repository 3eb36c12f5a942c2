using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The plain C anchor of the fluid benchmark (reference/fluid_ref.c): built once per run with
/// <c>cc -O3 -march=native</c> into a temporary folder and run as a child process, which prints the
/// mean time of one simulation step. Without a C compiler it is skipped with the reason.
/// </summary>
internal sealed class FluidReference
{
    private readonly string? program;

    public FluidReference()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "reference", "fluid_ref.c");
        if (!File.Exists(source))
        {
            Reason = "reference/fluid_ref.c is not next to the benchmark";
            return;
        }
        string output = Path.Combine(Path.GetTempPath(), "livewallpaper-bench-" + Environment.ProcessId, "fluid_ref");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        var (code, text) = RunProcess("cc", new[] { "-O3", "-march=native", "-o", output, source, "-lm" });
        if (code != 0)
        {
            Reason = code == -1 ? "no C compiler (cc) found" : "cc failed: " + text.Trim();
            return;
        }
        program = output;
    }

    public bool Available => program != null;

    public string Reason { get; } = string.Empty;

    /// <summary>Median milliseconds of one step of the C code on these grids (the lowest of three runs).</summary>
    public double StepMs(int simWidth, int simHeight, int dyeWidth, int dyeHeight)
    {
        double best = double.MaxValue;
        for (int r = 0; r < 3; r++)
        {
            var args = new[] { simWidth, simHeight, dyeWidth, dyeHeight, 60 }.Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray();
            var (code, text) = RunProcess(program!, args);
            if (code != 0) throw new InvalidOperationException("fluid_ref failed: " + text);
            best = Math.Min(best, double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture));
        }
        return best;
    }

    private static (int Code, string Output) RunProcess(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, string.Empty);
        }
    }
}
