using System.Text.Json;

namespace Tugtown.Tests.EndToEnd.Replay;

/// <summary>What two runs that must be the same run are compared by: the report less its machine figures, and the journal.</summary>
internal static class SameRun
{
    /// <summary>The report's figures that the machine measures (time, memory); every other one is the game's.</summary>
    public static readonly string[] Machine =
    [
        "wallSeconds", "allocatedBytes", "frameMicrosP50", "frameMicrosP99", "frameMicrosMax", "firstFrameMillis",
        "playableMillis", "saveCommitMillisMax",
    ];

    /// <summary>The game's figures of a report, one "key: value" line each, in the report's order.</summary>
    public static List<string> Game(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.EnumerateObject().Where(p => !Machine.Contains(p.Name)).Select(p => $"{p.Name}: {p.Value.GetRawText()}").ToList();
    }

    /// <summary>Fails unless the two reports have the same game figures and the two journals the same lines; says where they part.</summary>
    public static void Check(string what, (string Report, string Journal) a, (string Report, string Journal) b)
    {
        var figuresA = Game(a.Report);
        var figuresB = Game(b.Report);
        Assert.True(figuresA.SequenceEqual(figuresB),
            $"{what}: the game's figures differ:\n{string.Join("\n", figuresA.Zip(figuresB).Where(p => p.First != p.Second).Select(p => $"{p.First}  vs  {p.Second}"))}");
        var journalA = File.ReadAllLines(a.Journal);
        var journalB = File.ReadAllLines(b.Journal);
        var at = journalA.Zip(journalB).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(at == journalA.Length && at == journalB.Length,
            $"{what}: the journals part at line {at + 1} of {journalA.Length} and {journalB.Length}:\n{journalA.ElementAtOrDefault(at)}\n{journalB.ElementAtOrDefault(at)}");
    }
}
