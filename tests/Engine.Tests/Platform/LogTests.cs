/*
 * Drives Log through its file, its listeners and its console writers and compares what each of
 * them received. The folding and roll-over tests go through Logged, which opens the file in a
 * temporary directory, runs the given writes, closes the file and returns its lines without their
 * stamps. The constructor begins a World, whose LogBook holds the console writers, and Dispose
 * puts back the Log settings that tests change.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Platform;

/// <summary>The log: every line in log.txt (repeats folded, rolled over at its bound), only what needs the user on the console.</summary>
public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tugtown-log-").FullName;

    public LogTests() => World.Begin();

    public void Dispose()
    {
        // Closed here as well, because a test that throws before its own CloseFile would leave the
        // file open in the directory deleted below.
        Log.CloseFile();
        Log.RollOverBytes = RollingFile.DefaultBytes;
        Log.Verbose = false;
        Log.ToConsole = true;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Gives the lines of log.txt alone; after a roll-over the older ones have to be read from
    /// log.txt.1. The file is closed before it is read because a run of repeats at the very end
    /// gets its count line by then at the latest. Info lines come back bare, while warnings keep
    /// their "[warning]" mark.
    /// </summary>
    private string[] Logged(Action write)
    {
        Log.ToConsole = false;
        Log.OpenFile(_dir);
        write();
        Log.CloseFile();
        var lines = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        Assert.All(lines, l => Assert.True(LogLines.IsStamped(l), $"not begun by its time and level: {l}"));
        return lines.Select(LogLines.Strip).ToArray();
    }

    [Fact]
    public void Every_line_of_the_file_begins_with_its_local_time_with_the_offset_and_its_level()
    {
        // the file's times have milliseconds: the window is widened to whole ones on both sides
        var before = DateTimeOffset.UtcNow.AddMilliseconds(-1);
        Log.ToConsole = false;
        Log.OpenFile(_dir);
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        Log.CloseFile();
        var after = DateTimeOffset.UtcNow.AddMilliseconds(1);

        var lines = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        // The stamp holds no space, so cutting after the first space leaves the level and the
        // message.
        Assert.Equal(["[info] one", "[warning] two", "[error] three"], lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        foreach (var line in lines)
        {
            var time = DateTimeOffset.ParseExact(line[..line.IndexOf(' ')], "yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture);
            // The offset is looked up for the line's own instant, so the check holds on either
            // side of a daylight saving change.
            Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(time.UtcDateTime), time.Offset);
            Assert.InRange(time, before, after);
        }
    }

    /// <summary>
    /// Input words are lines, with "!" marking a warning, and "|" separates the expected lines.
    /// Groups of up to four lines fold: "A B C D" three times gives four lines and a count of 2,
    /// while a group of five is written out in full. An incomplete last round follows the count, as
    /// the final A of "A B A B A" does. The level is part of the comparison, so "A !A A" does not
    /// fold.
    /// </summary>
    [Theory]
    [InlineData("A A A A", "A|(the line above came 3 more times)")]
    [InlineData("A B A B A B C", "A|B|(the 2 lines above came 2 more times)|C")]
    [InlineData("A B A C", "A|B|A|C")]
    [InlineData("A A B B B A", "A|(the line above came 1 more time)|B|(the line above came 2 more times)|A")]
    [InlineData("A B C D A B C D A B C D", "A|B|C|D|(the 4 lines above came 2 more times)")]
    [InlineData("A B A B A", "A|B|(the 2 lines above came 1 more time)|A")]
    [InlineData("A B C D E A B C D E", "A|B|C|D|E|A|B|C|D|E")]
    [InlineData("A !A A", "A|[warning] A|A")]
    public void A_line_or_a_short_group_repeated_in_a_row_is_written_once_and_counted_and_nothing_is_lost(string lines, string expected)
    {
        var log = Logged(() =>
        {
            foreach (var l in lines.Split(' '))
            {
                if (l.StartsWith('!'))
                {
                    Log.Warning(l[1..]);
                }
                else
                {
                    Log.Info(l);
                }
            }
        });

        Assert.Equal(expected.Split('|'), log);
    }

    [Fact]
    public void A_flood_of_contacts_every_step_costs_the_file_a_few_lines_while_every_line_reaches_the_listeners()
    {
        var heard = 0;
        void Count(LogEntry _) => heard++;
        Log.LineWritten += Count;
        var capture = Log.StartCapture();
        var log = Logged(() =>
        {
            for (var step = 0; step < 30_000; step++)
            {
                Log.Warning("Ground");
                Log.Warning("Body");
            }
            Log.Info("Collided Divider");
        });
        Log.StopCapture();
        Log.LineWritten -= Count;

        Assert.Equal(["[warning] Ground", "[warning] Body", "(the 2 lines above came 29999 more times)", "Collided Divider"], log);
        // Folding touches the file only: 30,000 steps of two lines and the closing one make 60,001
        // for the listener and the capture alike.
        Assert.Equal(60_001, heard);
        Assert.Equal(60_001, capture.Count);
    }

    [Fact]
    public void The_file_rolls_over_to_log_txt_1_at_its_bound_so_the_two_stay_under_twice_the_bound()
    {
        Log.RollOverBytes = 2000;
        var log = Logged(() =>
        {
            // Each line differs, so nothing folds. At 24 bytes before the stamp, 500 lines come to
            // 12,000 bytes, so the file rolls over several times and the earliest lines are gone.
            for (var i = 0; i < 500; i++)
            {
                Log.Info($"line {i:D4} of a long run");
            }
        });

        var older = LogLines.Read(Path.Combine(_dir, "log.txt.1"));
        Assert.True(new FileInfo(Path.Combine(_dir, "log.txt")).Length <= 2000);
        Assert.True(new FileInfo(Path.Combine(_dir, "log.txt.1")).Length <= 2000);
        Assert.Equal("line 0499 of a long run", log[^1]);
        // the two files hold the latest lines, in order, with none missing between them
        var kept = older.Concat(log).Select(l => int.Parse(l[5..9], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
        Assert.False(File.Exists(Path.Combine(_dir, "log.txt.2")));
    }

    [Fact]
    public void The_console_shows_only_lines_for_the_user_on_standard_error_unless_verbose_asks_for_all()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // this run's console, not the process's: other tests' runs write beside this one
        World.Current.LogBook.StandardOutput = stdout;
        World.Current.LogBook.StandardError = stderr;
        Log.ToConsole = true;

        Log.Info("Collided Ground");
        Log.Warning("Body");
        Log.Error("2.2");
        Log.ForUser(LogLevel.Warning, "--screenshot: a headless run draws nothing, so no picture is saved");
        Log.ForUser(LogLevel.Error, "Preference store /x/prefs.db could not be opened");
        Assert.Equal("", stdout.ToString());
        // The plain error "2.2" is absent: its level alone does not bring a line to the console,
        // ForUser does.
        Assert.Equal(
            ["tugtown: warning: --screenshot: a headless run draws nothing, so no picture is saved", "tugtown: error: Preference store /x/prefs.db could not be opened"],
            stderr.ToString().TrimEnd().Split(Environment.NewLine));

        Log.Verbose = true;
        Log.Info("Collided Ground");
        Log.Warning("Body");
        Log.Error("2.2");
        // Verbose sends info and warnings to standard output and errors to standard error, where
        // the two earlier user lines still stand, hence only the end is compared.
        Assert.Equal(["Collided Ground", "[warning] Body"], stdout.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.EndsWith("[error] 2.2", stderr.ToString().TrimEnd(), StringComparison.Ordinal);
    }
}
