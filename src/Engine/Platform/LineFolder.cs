namespace Tugtown.Engine;

/// <summary>
/// Folds runs of repeated log lines: a line, or a group of up to four lines, that comes again and again in a
/// row is written once, and when the run ends one line says how many more times it came. Nothing is lost:
/// a group that only looked like the start of a run is written as it came, a line or three late.
/// </summary>
internal sealed class LineFolder
{
    /// <summary>A line as the folder compares it: the same level, text and audience.</summary>
    public readonly record struct Line(LogLevel Level, string Text, bool ForUser);

    private const int MaxPeriod = 4;

    private readonly Action<Line> _write;
    private readonly Action<int, long, Line> _writeCount;
    // the last lines written, newest last
    private readonly List<Line> _recent = new(2 * MaxPeriod);
    private readonly List<Line> _cycle = new(MaxPeriod);
    private readonly List<Line> _held = new(MaxPeriod);
    private long _repeats;

    /// <param name="write">Writes one line.</param>
    /// <param name="writeCount">Writes the count of a run that ended: the group's length, the repeats, the group's first line.</param>
    public LineFolder(Action<Line> write, Action<int, long, Line> writeCount)
    {
        _write = write;
        _writeCount = writeCount;
    }

    /// <summary>True while a run of repeats is being counted.</summary>
    public bool InRun => _cycle.Count > 0;

    /// <summary>The words for a run's count: "(the line above came 12 more times)".</summary>
    public static string CountLine(int period, long repeats) => period == 1
        ? $"(the line above came {repeats} more time{(repeats == 1 ? "" : "s")})"
        : $"(the {period} lines above came {repeats} more time{(repeats == 1 ? "" : "s")})";

    public void Add(Line line)
    {
        if (InRun)
        {
            if (_cycle[_held.Count] == line)
            {
                _held.Add(line);
                if (_held.Count == _cycle.Count)
                {
                    _repeats++;
                    _held.Clear();
                }
                return;
            }
            EndRun();
        }
        for (var period = 1; period <= MaxPeriod && period <= _recent.Count; period++)
        {
            if (_recent[^period] == line)
            {
                for (var k = _recent.Count - period; k < _recent.Count; k++)
                {
                    _cycle.Add(_recent[k]);
                }
                _held.Add(line);
                if (_held.Count == _cycle.Count)
                {
                    _repeats = 1;
                    _held.Clear();
                }
                return;
            }
        }
        Emit(line);
    }

    /// <summary>Ends a run under way: writes its count and the lines held back.</summary>
    public void EndRun()
    {
        if (!InRun)
        {
            return;
        }
        var period = _cycle.Count;
        var first = _cycle[0];
        var repeats = _repeats;
        _cycle.Clear();
        _repeats = 0;
        if (repeats > 0)
        {
            _writeCount(period, repeats, first);
        }
        var held = _held.ToArray();
        _held.Clear();
        foreach (var line in held)
        {
            Emit(line);
        }
    }

    /// <summary>Ends any run and forgets the lines written (a new file starts afresh).</summary>
    public void Reset()
    {
        EndRun();
        _recent.Clear();
    }

    private void Emit(Line line)
    {
        _write(line);
        if (_recent.Count == 2 * MaxPeriod)
        {
            _recent.RemoveAt(0);
        }
        _recent.Add(line);
    }
}
