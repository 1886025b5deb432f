using System.Diagnostics;
using BenchmarkDotNet.Running;
using Tugtown.Bench.Autoplay;

namespace Tugtown.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Tugtown.Bench -- --filter '*'</c>.
/// <c>-- --loop ROPES SECONDS</c> instead runs the busy level's frame in a plain loop for that long (for a
/// profiler to look at) and prints the mean frame time. <c>-- --scenario NAME</c> runs one timed scenario and prints
/// one JSON line (see <see cref="Scenarios.Scenarios"/>; bench/ab.sh compares two builds with them).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--scenario")
        {
            Environment.Exit(Scenarios.Scenarios.Run(args));
        }
        if (args.Length == 3 && args[0] == "--loop" && int.TryParse(args[1], out var ropes) && double.TryParse(args[2], out var seconds))
        {
            Loop(ropes, seconds);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Loop(int ropes, double seconds)
    {
        var bench = new BusyLevelBench { Ropes = ropes };
        bench.Setup();
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            bench.Frame();
            frames++;
        }
        Console.WriteLine($"// {frames} frames in {watch.Elapsed.TotalSeconds:0.0} s: {watch.Elapsed.TotalMicroseconds / frames:0.0} µs per frame");
    }
}
