/*
 * Turns a soak run's sample file into console verdicts and one chart image. Every row becomes one
 * entry in parallel arrays, so the same index means the same sample in all of them, and game hours
 * are the shared x axis. The verdicts on frame time, people, objects and heap skip the warm-up
 * quarter, while the charts show the whole run. Exit code 2 means missing arguments, 1 too few
 * samples, 0 a finished chart.
 */
using System.Text.Json;
using ScottPlot;

// Reads the soak's samples (one JSON object per game minute), prints the verdicts and draws progress and
// people, frame time, live objects, managed memory and the log's size over the run into one PNG.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: SoakPlot SAMPLES.jsonl OUT.png");
    return 2;
}
var rows = File.ReadAllLines(args[0]).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement).ToList();
// With at least four rows the warm-up quarter holds a sample and the first quarter index below
// cannot go negative.
if (rows.Count < 4)
{
    Console.Error.WriteLine($"only {rows.Count} samples");
    return 1;
}
// A missing or non-numeric value becomes NaN instead of dropping the row, which keeps the columns
// aligned.
double[] Col(string k) => rows.Select(r => r.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN).ToArray();
var hours = Col("gameSeconds").Select(s => s / 3600.0).ToArray();
var p99 = Col("frameMicrosP99");
var p50 = Col("frameMicrosP50");
var live = Col("liveObjects");
var heapMb = Col("managedBytes").Select(b => b / 1048576.0).ToArray();
var progress = Col("progress");
var people = Col("people");
var logMb = Col("logBytes").Select(b => b / 1048576.0).ToArray();

// the first quarter warms up (first worlds, caches); judge the rest
var from = rows.Count / 4;
// These are row indices, not values: 10 rows give 2 to 9.
var tail = Enumerable.Range(from, rows.Count - from).ToArray();
// Least-squares slope over the tail, in units of y per game hour; a single NaN there makes the
// result NaN.
double Slope(double[] y)
{
    var xs = tail.Select(i => hours[i]).ToArray();
    var ys = tail.Select(i => y[i]).ToArray();
    var mx = xs.Average();
    var my = ys.Average();
    return xs.Zip(ys, (x, v) => (x - mx) * (v - my)).Sum() / xs.Sum(x => (x - mx) * (x - mx));
}
// the longest stretch of game time in which the progress number did not grow
var stall = 0.0;
var since = hours[0];
for (var i = 1; i < rows.Count; i++)
{
    // A drop or a NaN does not count as growth. Hours 0, 1, 2, 3 with progress 1, 1, 2, 2 give a
    // stall of 1.
    if (progress[i] > progress[i - 1])
    {
        since = hours[i];
    }
    stall = Math.Max(stall, hours[i] - since);
}
// Takes the last sample of each quarter: 10 rows read indices 1, 4, 6 and 9.
var quarters = Enumerable.Range(1, 4).Select(q => progress[Math.Min(rows.Count - 1, q * rows.Count / 4 - 1)]).ToArray();
Console.WriteLine($"samples {rows.Count}, game hours {hours[^1]:0.0}, wall seconds {rows[^1].GetProperty("wallSeconds").GetDouble():0.0}");
Console.WriteLine($"progress at each quarter: {string.Join(", ", quarters)}; longest stretch without a new level: {stall:0.00} game hours");
Console.WriteLine($"people standing after warm-up: {tail.Min(i => people[i]):0} to {tail.Max(i => people[i]):0}");
// Max throws on an empty sequence, so a run without log sizes falls back to 0 here.
Console.WriteLine($"log (log.txt + log.txt.1): at most {logMb.Where(double.IsFinite).DefaultIfEmpty(0).Max():0.00} MB, at the end {logMb[^1]:0.00} MB");
Console.WriteLine($"frame CPU p50 {p50.Skip(from).Average():0.0} µs, p99 up to {p99.Skip(from).Max():0.0} µs");
Console.WriteLine($"live objects after warm-up: {tail.Min(i => live[i]):0} to {tail.Max(i => live[i]):0}");
Console.WriteLine($"managed heap after warm-up: {tail.Min(i => heapMb[i]):0.0} to {tail.Max(i => heapMb[i]):0.0} MB, trend {Signed(Slope(heapMb))} MB per game hour");
Console.WriteLine($"error lines: {rows[^1].GetProperty("errors")}");

static string Signed(double v) => (v < 0 ? "-" : "+") + Math.Abs(v).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

var plot = new Multiplot();
plot.AddPlots(5);
var a = plot.GetPlot(0);
a.Add.Scatter(hours, progress).LegendText = "progress (Lvl)";
a.Add.Scatter(hours, people).LegendText = "people standing";
a.Title("progress and people");
a.ShowLegend();
var b = plot.GetPlot(1);
b.Add.Scatter(hours, p50).LegendText = "p50";
b.Add.Scatter(hours, p99).LegendText = "p99";
b.Title("frame CPU time per game minute (µs)");
b.ShowLegend();
var c = plot.GetPlot(2);
c.Add.Scatter(hours, live);
c.Title("live objects");
var d = plot.GetPlot(3);
d.Add.Scatter(hours, heapMb);
d.Title("managed heap (MB)");
var e = plot.GetPlot(4);
e.Add.Scatter(hours, logMb);
e.Title("log.txt + log.txt.1 (MB)");
e.XLabel("game hours");
plot.SavePng(args[1], 900, 1500);
Console.WriteLine($"plot: {args[1]}");
return 0;
