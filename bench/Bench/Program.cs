using System.Reflection;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Benchmarks. <c>dotnet run -c Release --project bench/Bench -- NAME</c> runs one whole-system
/// measurement (see <see cref="IMeasurement"/> implementations); <c>-- micro [filter]</c> runs the
/// BenchmarkDotNet micro benchmarks; no argument lists what there is.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var measurements = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IMeasurement).IsAssignableFrom(t) && !t.IsAbstract)
            .Select(t => (IMeasurement)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length > 0 && args[0] == "micro")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Skip(1).ToArray());
            return 0;
        }
        if (args.Length == 0)
        {
            Console.WriteLine("usage: bench NAME | all | micro [BenchmarkDotNet args]");
            foreach (var m in measurements) Console.WriteLine($"  {m.Name,-20} {m.Description}");
            return 0;
        }
        int failures = 0;
        foreach (var m in measurements.Where(m => args[0] == "all" || m.Name == args[0]))
        {
            Console.WriteLine($"== {m.Name}: {m.Description}");
            try
            {
                m.Run();
            }
            catch (Exception e)
            {
                Console.WriteLine("failed: " + e.Message);
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }
}

/// <summary>A whole-system measurement that prints its figures (ratios and allocations measured in one run).</summary>
public interface IMeasurement
{
    string Name { get; }

    string Description { get; }

    void Run();
}
