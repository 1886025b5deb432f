using System.Text.Json;
using ScottPlot;

// Reads the soak's samples (one JSON object per game minute), prints the verdicts and draws frame time,
// live objects and managed memory over the run into one PNG.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: SoakPlot SAMPLES.jsonl OUT.png");
    return 2;
}
var rows = File.ReadAllLines(args[0]).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement).ToList();
if (rows.Count < 4)
{
    Console.Error.WriteLine($"only {rows.Count} samples");
    return 1;
}
double[] Col(string k) => rows.Select(r => r.GetProperty(k).ValueKind == JsonValueKind.Number ? r.GetProperty(k).GetDouble() : double.NaN).ToArray();
var minutes = Col("gameSeconds").Select(s => s / 60.0).ToArray();
var p99 = Col("frameMicrosP99");
var p50 = Col("frameMicrosP50");
var live = Col("liveObjects");
var heapMb = Col("managedBytes").Select(b => b / 1048576.0).ToArray();

// the first quarter warms up (first worlds, caches); judge the rest
var from = rows.Count / 4;
var tail = Enumerable.Range(from, rows.Count - from).ToArray();
double Slope(double[] y)
{
    var xs = tail.Select(i => minutes[i]).ToArray();
    var ys = tail.Select(i => y[i]).ToArray();
    var mx = xs.Average();
    var my = ys.Average();
    return xs.Zip(ys, (x, v) => (x - mx) * (v - my)).Sum() / xs.Sum(x => (x - mx) * (x - mx));
}
var liveMin = tail.Min(i => live[i]);
var liveMax = tail.Max(i => live[i]);
var heapSlope = Slope(heapMb) * 60.0;
Console.WriteLine($"samples {rows.Count}, game minutes {minutes[^1]:0}, wall seconds {rows[^1].GetProperty("wallSeconds").GetDouble():0.0}");
Console.WriteLine($"frame CPU p50 {p50.Skip(from).Average():0.0} µs, p99 up to {p99.Skip(from).Max():0.0} µs");
Console.WriteLine($"live objects after warm-up: {liveMin:0} to {liveMax:0}");
Console.WriteLine($"managed heap after warm-up: {tail.Min(i => heapMb[i]):0.0} to {tail.Max(i => heapMb[i]):0.0} MB, trend {heapSlope:+0.00;-0.00} MB per game hour");
Console.WriteLine($"error lines: {rows[^1].GetProperty("errors")}");

var plot = new Multiplot();
plot.AddPlots(3);
var a = plot.GetPlot(0);
a.Add.Scatter(minutes, p50).LegendText = "p50";
a.Add.Scatter(minutes, p99).LegendText = "p99";
a.Title("frame CPU time per game minute (µs)");
a.ShowLegend();
var b = plot.GetPlot(1);
b.Add.Scatter(minutes, live);
b.Title("live objects");
var c = plot.GetPlot(2);
c.Add.Scatter(minutes, heapMb);
c.Title("managed heap (MB)");
c.XLabel("game minutes");
plot.SavePng(args[1], 900, 1000);
Console.WriteLine($"plot: {args[1]}");
return 0;
