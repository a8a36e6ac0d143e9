namespace Zorblax.Bench;

/// <summary>
/// Benchmarks print each figure beside a baseline measured in the same run, so the numbers
/// compare across machines. Run all: dotnet run -c Release --project bench/Bench;
/// run some: add their names (or a part of them) as arguments.
/// </summary>
public static class Program
{
    private static readonly IBenchmark[] All =
    {
        new FrameCostBenchmark(),
        new EngineSceneBenchmark(),
        new BattleBenchmark(),
        new WindowBenchmark(),
        new Analytics.AnalyticsBenchmark(),
        new LogCallBenchmark(),
    };

    public static int Main(string[] args)
    {
        int ran = 0;
        foreach (var b in All)
        {
            if (args.Length > 0 && !args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase))) continue;
            Console.WriteLine($"== {b.Name}");
            b.Run(Console.Out);
            ran++;
        }
        if (ran == 0)
        {
            Console.Error.WriteLine("no benchmark matches; known: " + string.Join(", ", All.Select(b => b.Name)));
            return 2;
        }
        return 0;
    }
}

public interface IBenchmark
{
    string Name { get; }

    void Run(TextWriter output);
}
