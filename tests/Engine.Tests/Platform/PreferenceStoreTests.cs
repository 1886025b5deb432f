/*
 * Runs PreferenceStore against real SQLite files: typed slots, writes that survive a kill,
 * transactions, writes that queue while the file is locked or the disk is full, and openings that
 * wait, refuse a file or move it aside. Each test gets a temporary directory and a fresh World.
 * Committed, Query, Execute and Locker open connections of their own, apart from the store's, and
 * play the part of another program. Tests thereby compare what the store answers from its own
 * state with what has reached the file, and the captured log shows what the user would be told.
 */
using Microsoft.Data.Sqlite;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tugtown-prefs-").FullName;

    public PreferenceStoreTests() => World.Begin();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests spell that type out
    /// in full.
    /// </summary>
    private string File => Path.Combine(_dir, "prefs.db");

    [Fact]
    public void Each_key_holds_one_typed_slot_and_a_read_of_another_type_gives_the_default()
    {
        using var store = PreferenceStore.Open(File);
        store.SetInt("a", 7);
        store.SetFloat("b", 1.25f);
        store.SetString("c", "hello");
        Assert.Equal(7, store.GetInt("a"));
        Assert.Equal(1.25f, store.GetFloat("b"));
        Assert.Equal("hello", store.GetString("c"));
        // b holds a float, and 1.25 is not converted to an int: a read of another type is treated
        // like a missing key and gives the caller's default.
        Assert.Equal(-1, store.GetInt("b", -1));
        Assert.Equal(9f, store.GetFloat("a", 9f));
        Assert.Equal("d", store.GetString("a", "d"));
        Assert.Equal(3, store.GetInt("missing", 3));
        store.SetString("a", "now a string");
        // The string replaced the int under the same key, so nothing is left of the 7 and the read
        // falls to the default of 0.
        Assert.Equal(0, store.GetInt("a"));
        Assert.True(store.HasKey("a"));
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
    }

    [Fact]
    public void Values_survive_closing_and_opening_the_file()
    {
        using (var store = PreferenceStore.Open(File))
        {
            store.SetInt("Game_Level_Pref", 3);
            // The largest float would show any rounding or overflow on the way through the file,
            // and the string below would break a statement that had its values pasted into the SQL
            // text.
            store.SetFloat("f", float.MaxValue);
            store.SetString("s", "ünïcødé 'quoted'; DROP TABLE prefs;--");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using var again = PreferenceStore.Open(File);
        Assert.Equal(3, again.GetInt("Game_Level_Pref"));
        Assert.Equal(float.MaxValue, again.GetFloat("f"));
        Assert.Equal("ünïcødé 'quoted'; DROP TABLE prefs;--", again.GetString("s"));
        Assert.False(again.HasKey("gone"));
        again.DeleteAll();
        Assert.Empty(again.All());
    }

    [Fact]
    public void A_file_of_garbage_is_moved_aside_with_an_error_and_a_fresh_store_is_used()
    {
        // The bytes run 7, 38, 69 and so on, which is not the header a SQLite file begins with, so
        // the file cannot be taken for a database.
        System.IO.File.WriteAllBytes(File, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray());
        var log = Log.StartCapture();
        using var store = PreferenceStore.Open(File);
        Log.StopCapture();
        Assert.NotNull(store.MovedAsidePath);
        Assert.True(System.IO.File.Exists(store.MovedAsidePath));
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains("moved aside"));
        store.SetInt("x", 1);
        Assert.Equal(1, store.GetInt("x"));
    }

    [Fact]
    public void Two_broken_files_in_a_row_are_both_kept_aside()
    {
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 13 + 1)).ToArray();
        Log.StartCapture();
        System.IO.File.WriteAllBytes(File, garbage);
        string? first;
        using (var store = PreferenceStore.Open(File))
        {
            first = store.MovedAsidePath;
        }
        // The garbage replaces the fresh store that the first opening made in the same place, so
        // the second opening has to find a name for its broken file that does not overwrite the
        // first one.
        System.IO.File.WriteAllBytes(File, garbage);
        using var again = PreferenceStore.Open(File);
        Log.StopCapture();
        Assert.NotNull(first);
        Assert.NotNull(again.MovedAsidePath);
        Assert.NotEqual(first, again.MovedAsidePath);
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(first));
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(again.MovedAsidePath));
    }

    [Fact]
    public void Every_write_that_returned_survives_the_writer_being_killed()
    {
        var child = typeof(Tugtown.TestChild.Program).Assembly.Location;
        // The writer is a process of its own, so that Kill ends it in the middle of its work with
        // no chance to close the store or finish a write.
        using var p = ChildProcess.Start(ChildProcess.Prepare(["dotnet", child, "prefs-burst", File]));
        // where in the stream of writes the kill lands moves with the seed
        var target = 400 + new Random(29).Next(400);
        // The target lies between 400 and 799, and the fixed seed gives the same one on each run.
        // The child keeps writing until the kill arrives, so the last line read may be well past
        // the target.
        p.WaitForLine(l => l.StartsWith("ok ", StringComparison.Ordinal) && int.Parse(l["ok ".Length..]) >= target, TimeSpan.FromMinutes(2));
        p.Process.Kill();
        Assert.True(p.TryWaitForExit(TimeSpan.FromMinutes(1)), p.Describe());
        // every write whose line came out returned before the kill
        var last = int.Parse(p.Out.TrimEnd('\n').Split('\n')[^1]["ok ".Length..]);
        // lines printed after the last one read may also have landed; every one that was read must have
        using var store = PreferenceStore.Open(File);
        // A kill must not leave a file that the next opening takes for broken; otherwise the store
        // would be a fresh one and the keys below would be missing.
        Assert.Null(store.MovedAsidePath);
        for (var i = 0; i <= last; i++)
        {
            var key = "k" + i;
            Assert.True(store.HasKey(key), $"write {i} of {last} returned before the kill but is missing");
            // The type follows the number of the write: 399 is the int 399, 400 the float 400.5
            // and 401 the string "v401". All three kinds are thereby checked right up to the kill.
            switch (i % 3)
            {
                case 0: Assert.Equal(i, store.GetInt(key)); break;
                case 1: Assert.Equal(i + 0.5f, store.GetFloat(key)); break;
                default: Assert.Equal("v" + i, store.GetString(key)); break;
            }
        }
    }

    [Fact]
    public void Writes_inside_a_transaction_reach_the_file_in_one_commit_and_reads_see_them_at_once()
    {
        using var store = PreferenceStore.Open(File);
        store.SetInt("cash", 100);
        using (store.Transaction())
        {
            store.SetInt("strength", 40);
            using (store.Transaction())
            {
                store.SetInt("station", 5);
            }
            store.SetInt("cash", 50);
            store.DeleteKey("gone");
            Assert.Equal(50, store.GetInt("cash"));
            // The inner transaction has ended by now, yet station is not in the file: only the end
            // of the outermost one commits. The store itself already answers 50 for cash while the
            // other connection still sees 100.
            Assert.Equal(new Dictionary<string, string> { ["cash"] = "100" }, Committed());
        }
        Assert.Equal(new Dictionary<string, string> { ["cash"] = "50", ["station"] = "5", ["strength"] = "40" }, Committed());
    }

    [Fact]
    public void Writes_that_meet_a_locked_file_wait_in_order_without_holding_the_caller_and_land_when_it_is_free()
    {
        // a store that would wait for a lock as long as it may at its opening: a write that waited at all would
        // hold its caller for ten minutes
        using var store = PreferenceStore.Open(File, new PreferenceStoreOptions { LockWait = TimeSpan.FromMinutes(10) });
        store.SetInt("a", 1);
        store.SetString("b", "kept");
        var log = Log.StartCapture();
        using (var other = Locker())
        {
            var world = World.Current;
            var writes = new Thread(() =>
            {
                // The writing thread enters the test's own world before it touches the store, as
                // the wait warning counted below is looked for in the capture started there.
                using var scope = world.Enter();
                store.SetInt("a", 2);
                store.SetInt("a", 3);
                store.DeleteKey("b");
                using (store.Transaction())
                {
                    store.SetString("c", "new");
                    store.SetFloat("d", 0.5f);
                }
            });
            writes.Start();
            // the writes come back while the other program still holds the file
            Assert.True(writes.Join(TimeSpan.FromMinutes(1)), "writes to a locked file held the caller until the file was free");
            // Five writes wait: two of a, the delete of b, and c and d from the transaction. The
            // first value of a keeps its place in the queue although the second replaces it, and
            // reads already give the newest value.
            Assert.Equal(5, store.PendingWrites);
            Assert.Equal(3, store.GetInt("a"));
            Assert.False(store.RetryPending());
            Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "kept" }, Committed());
        }
        // Leaving the block closed the other connection, which ended its transaction and freed the
        // lock, so the same call that failed above now stores the whole queue.
        Assert.True(store.RetryPending());
        Log.StopCapture();
        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "3", ["c"] = "new", ["d"] = "0.5" }, Committed());
        // One wait is one warning, however many writes join it, and its end is one info line; a
        // warning for each write would give five here.
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Preferences wait:", StringComparison.Ordinal));
        Assert.Single(log, e => e.Level == LogLevel.Info && e.Message.StartsWith("Preferences stored again", StringComparison.Ordinal));
        Assert.Equal(1, store.Waits);
    }

    /// <summary>
    /// With the lock freed after 150 ms, the pending write lands within the 600 ms that closing may
    /// wait. With the lock kept, that time runs out and the one write is counted as lost and logged
    /// as an error.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Closing_waits_for_pending_writes_and_says_so_when_they_are_lost(bool freedWhileClosing, int lost)
    {
        // No using here, because Dispose is the step under test and its results are read from the
        // store afterwards.
        var store = PreferenceStore.Open(File, new PreferenceStoreOptions { CloseWait = TimeSpan.FromMilliseconds(600) });
        var other = Locker();
        store.SetInt("a", 7);
        var log = Log.StartCapture();
        using var free = freedWhileClosing ? Task.Delay(150).ContinueWith(_ => other.Dispose(), TaskScheduler.Default) : Task.CompletedTask;
        store.Dispose();
        Log.StopCapture();
        // Frees the file in the case where nobody has yet; where the task has already done so,
        // closing the connection again does nothing.
        other.Dispose();
        Assert.Equal(lost, store.LostWrites);
        Assert.Equal(lost == 0 ? "7" : null, Committed().GetValueOrDefault("a"));
        Assert.Single(log, e => e.Message.Contains("closing waits up to", StringComparison.Ordinal));
        Assert.Equal(lost, log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("could not be stored", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_store_that_another_program_keeps_locked_stops_the_opening_and_nothing_is_moved_or_created()
    {
        using (var store = PreferenceStore.Open(File))
        {
            store.SetInt("cash", 685);
        }
        // Taken after the store is closed, so the bytes are those of a file at rest and any later
        // difference comes from the refused opening.
        var before = System.IO.File.ReadAllBytes(File);
        using (Locker())
        {
            // A locked file must not be mistaken for a broken one: the opening gives up after its
            // 300 ms, which the message reports as 0.3 s, and leaves the file where it is.
            var e = Assert.Throws<SaveInUseException>(() => PreferenceStore.Open(File, new PreferenceStoreOptions { LockWait = TimeSpan.FromMilliseconds(300) }));
            Assert.Contains(_dir, e.Message, StringComparison.Ordinal);
            Assert.Contains("locked (waited 0.3 s)", e.Message, StringComparison.Ordinal);
        }
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
        Assert.Empty(Directory.GetFiles(_dir, "*.broken-*"));
        using var again = PreferenceStore.Open(File);
        Assert.Equal(685, again.GetInt("cash"));
    }

    [Fact]
    public void An_opening_waits_for_a_lock_that_is_freed_within_its_wait_and_then_opens_the_store_as_it_was()
    {
        using (var store = PreferenceStore.Open(File))
        {
            store.SetInt("cash", 685);
        }
        // the task below frees the lock: the other program's connection is its to close
#pragma warning disable CA2000
        var other = Locker();
#pragma warning restore CA2000
        // freed a moment after the opening has begun to wait (the wait is far longer than that moment can be)
        using var free = Task.Delay(300).ContinueWith(_ => other.Dispose(), TaskScheduler.Default);
        using var opened = PreferenceStore.Open(File, new PreferenceStoreOptions { LockWait = TimeSpan.FromMinutes(5) });
        Assert.Equal(685, opened.GetInt("cash"));
        Assert.True(free.IsCompleted, "the store opened while the other program held it");
    }

    [Fact]
    public void Reading_creates_nothing_never_moves_a_file_aside_and_reads_beside_a_writer()
    {
        // Neither the file nor its directory exists. A read-only opening has to answer with an
        // empty store and must not create the directory on the way.
        var missing = Path.Combine(_dir, "none", "prefs.db");
        using (var empty = PreferenceStore.OpenReadOnly(missing))
        {
            Assert.Empty(empty.All());
        }
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));

        using (var writer = PreferenceStore.Open(File))
        {
            writer.SetInt("world", 3);
            using var reader = PreferenceStore.OpenReadOnly(File);
            Assert.Equal(3, reader.GetInt("world"));
        }

        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 29 + 3)).ToArray();
        System.IO.File.WriteAllBytes(File, garbage);
        // The same kind of garbage that Open moves aside makes a read-only opening throw, because
        // a reader may not change anything in the folder.
        Assert.Throws<DataFileException>(() => PreferenceStore.OpenReadOnly(File));
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(File));
        Assert.Empty(Directory.GetFiles(_dir, "*.broken-*"));
    }

    /// <summary>
    /// A value beyond its range is drawn to the nearer bound: 2147483648 is one more than an int
    /// holds and becomes 2147483647, where wrapping would give -2147483648. The key "unknown" has
    /// no range in the test, so the bounds of int itself apply to it. The kind is passed as an
    /// object and cast back by the test.
    /// </summary>
    public static TheoryData<string, string, object, string> OutOfRange => new()
    {
        // key, value in the file (SQL literal), slot, the value read
        { "cash", "2147483648", PrefKind.Int, "2147483647" },
        { "cash", "-500", PrefKind.Int, "0" },
        { "world", "-3", PrefKind.Int, "0" },
        { "flag", "5", PrefKind.Int, "1" },
        { "unknown", "-9000000000", PrefKind.Int, "-2147483648" },
        { "volume", "1.5", PrefKind.Float, "1" },
        { "volume", "-2.5", PrefKind.Float, "0" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_outside_its_range_is_read_into_it_with_one_warning_and_never_wrapped(string key, string stored, object kind, string used)
    {
        // Opening and closing a store makes the file with its prefs table, which the INSERT below
        // needs.
        using (PreferenceStore.Open(File))
        {
        }
        var column = (PrefKind)kind == PrefKind.Int ? "ival" : "fval";
        using (var c = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The value goes straight into the file in the column that belongs to its kind. The
            // second row, 12 in a range of 0 to 100, is the control: it must come back as it is
            // and add neither a warning nor a correction.
            cmd.CommandText = $"INSERT INTO prefs(key, kind, {column}) VALUES ('{key}', {(int)(PrefKind)kind}, {stored}); INSERT INTO prefs(key, kind, ival) VALUES ('fine', 1, 12);";
            cmd.ExecuteNonQuery();
        }
        var ranges = new Dictionary<string, PrefRange>
        {
            ["cash"] = PrefRange.Int(0, int.MaxValue),
            ["world"] = PrefRange.Int(0, int.MaxValue),
            ["flag"] = PrefRange.Int(0, 1),
            ["fine"] = PrefRange.Int(0, 100),
            ["volume"] = PrefRange.Float(0f, 1f),
        };
        var log = Log.StartCapture();
        using var store = PreferenceStore.OpenReadOnly(File, new PreferenceStoreOptions { Ranges = ranges });
        // The capture ends before the first read, so the warning has to come from the opening
        // itself.
        Log.StopCapture();
        Assert.True(store.TryGet(key, out var v));
        Assert.Equal(used, v.ToString());
        Assert.Equal(12, store.GetInt("fine"));
        var warning = Assert.Single(log, e => e.Level == LogLevel.Warning);
        Assert.Contains($"'{key}'", warning.Message, StringComparison.Ordinal);
        Assert.Contains("the game uses " + used, warning.Message, StringComparison.Ordinal);
        Assert.Equal(key, Assert.Single(store.Corrections).Key);
    }

    /// <summary>
    /// Each row breaks one rule: an unknown kind, a kind whose own column is empty, text where an
    /// int belongs, or a key that is a blob. SQLite lets an ordinary INTEGER column hold text such
    /// as 'five', so the store cannot rely on the declared type.
    /// </summary>
    public static TheoryData<string, string> RowsNotUnderstood => new()
    {
        // what the row holds (SQL values for key, kind, ival, fval, sval), what the warning names
        { "'odd', 7, 5, NULL, NULL", "'odd' has a kind (7)" },
        { "'noint', 1, NULL, NULL, NULL", "'noint' holds no int value" },
        { "'textint', 1, 'five', NULL, NULL", "'textint' holds no int value" },
        { "'nostring', 3, NULL, NULL, NULL", "'nostring' holds no string value" },
        { "x'00ff', 1, 3, NULL, NULL", "a row whose key is not text" },
    };

    [Theory]
    [MemberData(nameof(RowsNotUnderstood))]
    public void A_row_the_store_does_not_understand_is_skipped_with_a_warning_and_left_in_the_file(string row, string named)
    {
        using (var store = PreferenceStore.Open(File))
        {
            store.SetInt("cash", 685);
        }
        // Added past the store, whose typed setters offer no way to make such a row.
        Execute($"INSERT INTO prefs(key, kind, ival, fval, sval) VALUES ({row});");
        var log = Log.StartCapture();
        using (var store = PreferenceStore.Open(File))
        {
            Log.StopCapture();
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(685, store.GetInt("cash"));
            Assert.Equal(1, store.SkippedRows);
            Assert.Single(store.All());
            // A write after the skip shows that storing a known key does not sweep the odd row out
            // of the file.
            store.SetInt("cash", 700);
        }
        Assert.Contains(named, Assert.Single(log, e => e.Level == LogLevel.Warning).Message, StringComparison.Ordinal);
        // Two rows remain, cash and the one that was skipped; the store itself lists only cash.
        Assert.Equal(2, Convert.ToInt32(Query("SELECT count(*) FROM prefs;"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("700", Committed()["cash"]);
    }

    /// <summary>
    /// The first database has no prefs table at all, and the second has one with other columns, so
    /// a check of the table's name alone would let it through. Both are sound SQLite files and must
    /// be refused in place, not moved aside as broken ones are.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes(body) VALUES ('mine');", "its tables: notes")]
    [InlineData("CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('a', x'01');", "has no column 'key'")]
    public void Another_programs_database_is_refused_as_it_is_and_never_written_into(string schema, string named)
    {
        Execute(schema);
        var before = System.IO.File.ReadAllBytes(File);

        var open = Assert.Throws<DataFileException>(() => PreferenceStore.Open(File));
        var read = Assert.Throws<DataFileException>(() => PreferenceStore.OpenReadOnly(File));

        Assert.Contains(named, open.Message, StringComparison.Ordinal);
        Assert.Contains(named, read.Message, StringComparison.Ordinal);
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
        Assert.Empty(Directory.GetFiles(_dir, "*.broken-*"));
        // SQLite keeps its write-ahead log under this name, so its absence shows that neither
        // opening left one beside the foreign file.
        Assert.False(System.IO.File.Exists(File + "-wal"));
    }

    [Fact]
    public void Writes_on_a_full_disk_wait_in_order_and_land_once_there_is_room_again()
    {
        // a disk that fills needs a small file system of its own: mounting one needs the superuser
        if (!PathAccess.IsSuperuser)
        {
            Console.WriteLine("skipped: mounting a small file system to fill needs root");
            return;
        }
        using var disk = new SmallDisk(_dir, "256k");
        var file = Path.Combine(disk.Path, "prefs.db");
        // Declared after the disk and therefore disposed before it: the store has to close its
        // file before the file system is unmounted. The zero CloseWait keeps that closing from
        // waiting if the test fails with writes pending.
        using var store = PreferenceStore.Open(file, new PreferenceStoreOptions { RetryGap = TimeSpan.Zero, CloseWait = TimeSpan.Zero });
        store.SetInt("a", 1);
        var log = Log.StartCapture();
        disk.Fill();
        var big = new string('x', 64 * 1024);
        // Eight strings of 64 KiB make 512 KiB, twice the size of the disk, so one of them has to
        // fail whatever room was left. The loop stops at the first write that has to wait.
        for (var i = 0; i < 8 && store.WaitReason is null; i++)
        {
            store.SetString("big" + i, big);
        }
        // These two join the queue behind the write that failed. Stored out of order, the delete
        // of big0 could come before its write and the key would be back at the end.
        store.SetInt("a", 2);
        store.DeleteKey("big0");

        Assert.Equal("the disk is full", store.WaitReason);
        Assert.True(store.PendingWrites > 0);
        Assert.False(store.RetryPending());
        Assert.Equal("1", Committed(file)["a"]);

        disk.Free();
        Assert.True(store.RetryPending(), "the writes did not land once there was room");
        Log.StopCapture();
        Assert.Null(store.WaitReason);
        var committed = Committed(file);
        Assert.Equal("2", committed["a"]);
        Assert.False(committed.ContainsKey("big0"));
        Assert.Single(log, e => e.Message.StartsWith("Preferences wait:", StringComparison.Ordinal) && e.Message.Contains("the disk is full", StringComparison.Ordinal));
        Assert.Single(log, e => e.Message.StartsWith("Preferences stored again", StringComparison.Ordinal));
    }

    /// <summary>A small file system mounted for one test (the superuser only), with a file that fills it.</summary>
    private sealed class SmallDisk : IDisposable
    {
        /// <summary>
        /// The mount point lies inside the test's directory, so the disk has to be unmounted before
        /// that directory is deleted; the using in the test sees to it.
        /// </summary>
        public SmallDisk(string under, string size)
        {
            Path = System.IO.Path.Combine(under, "disk");
            Directory.CreateDirectory(Path);
            Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", Path);
        }

        public string Path { get; }

        private string Filler => System.IO.Path.Combine(Path, "filler");

        public void Fill()
        {
            using var f = new FileStream(Filler, FileMode.Create);
            var chunk = new byte[4096];
            try
            {
                // Ends only by the exception of a full disk. The flush after each 4 KiB hands the
                // chunk to the file system at once, so that the failure arises inside this try.
                while (true)
                {
                    f.Write(chunk);
                    f.Flush();
                }
            }
            catch (IOException)
            {
                // full
            }
        }

        public void Free() => System.IO.File.Delete(Filler);

        /// <summary>
        /// The -l option detaches the mount at once even if something still has a file open on it.
        /// </summary>
        public void Dispose() => Run("umount", "-l", Path);

        private static void Run(string program, params string[] args) =>
            ChildProcess.Run(ChildProcess.Prepare([program, .. args]), TimeSpan.FromMinutes(1)).Expect(0);
    }

    /// <summary>
    /// Creates the file when there is none, which the test of foreign databases relies on. Without
    /// pooling, disposing the connection really closes it, so no handle or lock stays behind; the
    /// helpers below do the same for that reason.
    /// </summary>
    private void Execute(string sql)
    {
        using var c = new SqliteConnection($"Data Source={File};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row; SQLite hands back a count as a long, hence the
    /// conversion at the call.
    /// </summary>
    private object? Query(string sql)
    {
        using var c = new SqliteConnection($"Data Source={File};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    // what another connection sees committed in the file
    private Dictionary<string, string> Committed(string? file = null)
    {
        using var c = new SqliteConnection($"Data Source={file ?? File};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // A row fills only the column of its kind, so coalesce finds the one value whichever type
        // it has.
        cmd.CommandText = "SELECT key, coalesce(ival, fval, sval) FROM prefs;";
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, string>();
        while (r.Read())
        {
            // The invariant culture keeps 0.5 as "0.5" on machines that write a decimal comma.
            d[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
        }
        return d;
    }

    // another program holding the store's write lock until disposed
    private SqliteConnection Locker()
    {
        var c = new SqliteConnection($"Data Source={File};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The command is disposed but the transaction stays open with the connection, and closing
        // that rolls it back and frees the lock. Writers are shut out while Committed must still
        // be able to read, which SQLite allows beside an exclusive transaction only in write-ahead
        // mode.
        cmd.CommandText = "BEGIN EXCLUSIVE;";
        cmd.ExecuteNonQuery();
        return c;
    }
}
