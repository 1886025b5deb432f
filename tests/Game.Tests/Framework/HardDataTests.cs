/*
 * Pins down how HardData keeps a value in memory and in PlayerPrefs: construction loads a stored
 * value or else the default and writes it back, reads use memory, and assignments write through.
 * The constructor begins a new World and captures the log, because duplicate keys, unreadable
 * dates and unsupported types are reported there and not thrown. The tests look past HardData at
 * the stored entry itself, so the storage format is part of what they protect.
 */
using System.Globalization;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Framework;

public class HardDataTests
{
    /// <summary>
    /// Shared by most tests on purpose: HardData objects built on it meet the same stored entry.
    /// </summary>
    private const string Key = "hd_key";
    private readonly List<LogEntry> _log;

    public HardDataTests()
    {
        World.Begin();
        _log = Log.StartCapture();
    }

    /// <summary>One supported kind: a default, a value some earlier run stored, and how the store holds a value.</summary>
    public sealed record Kind(string Name, object Default, object Stored, Func<object> Make, Action<object> Seed, Func<object> ReadStore)
    {
        /// <summary>
        /// A record would otherwise print all its members, delegates included; the name alone keeps
        /// the test case readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Hides T behind object and delegates so that kinds of different types fit in one array. Make
    /// builds a new HardData at each call, so it sees whatever is in the store at that moment.
    /// </summary>
    private static Kind Of<T>(string name, T def, T stored, Action<T> seed, Func<object> read) where T : notnull
        => new(name, def, stored, () => new HardData<T>(Key, def).value, v => seed((T)v), read);

    public static TheoryData<Kind, bool> Kinds()
    {
        // The int, float and string readers fall back to values that no case expects, so a missing
        // entry cannot pass for a stored one. The dates carry single ticks, which a format that
        // rounds to seconds or milliseconds would lose.
        var kinds = new[]
        {
            Of("int", 7, 42, v => PlayerPrefs.SetInt(Key, v), () => PlayerPrefs.GetInt(Key, int.MinValue)),
            Of("float", 0.5f, -3.25f, v => PlayerPrefs.SetFloat(Key, v), () => PlayerPrefs.GetFloat(Key, float.NaN)),
            Of("string", "none", "stored text", v => PlayerPrefs.SetString(Key, v), () => PlayerPrefs.GetString(Key, "<absent>")),
            Of("bool", true, false, v => PlayerPrefs.SetInt(Key, v ? 1 : 0), () => PlayerPrefs.GetInt(Key, -1) != 0),
            Of("date-time", new DateTime(2020, 2, 29, 23, 59, 59).AddTicks(1234567), new DateTime(1999, 12, 31, 1, 2, 3).AddTicks(1),
                v => PlayerPrefs.SetString(Key, v.Ticks.ToString(CultureInfo.InvariantCulture)),
                () => new DateTime(long.Parse(PlayerPrefs.GetString(Key, "0"), CultureInfo.InvariantCulture))),
        };
        var data = new TheoryData<Kind, bool>();
        foreach (var k in kinds)
        {
            // Each kind runs twice, with an empty store and with a stored value, which makes ten
            // cases.
            data.Add(k, false);
            data.Add(k, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Construction_takes_a_stored_value_over_the_default_and_always_leaves_the_key_written(Kind kind, bool stored)
    {
        if (stored)
        {
            // Has to come before Make, since the constructor is what reads the store.
            kind.Seed(kind.Stored);
        }
        var expected = stored ? kind.Stored : kind.Default;

        Assert.Equal(expected, kind.Make());
        Assert.True(PlayerPrefs.HasKey(Key));
        Assert.Equal(expected, kind.ReadStore());
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_bool_reads_any_non_zero_integer_as_true_and_rewrites_it_as_one_or_zero(int stored, bool expected)
    {
        PlayerPrefs.SetInt(Key, stored);
        // The default is the opposite of the expected result, so a pass can only come from the
        // stored number: 5 reads as true and is written back as 1.
        var hd = new HardData<bool>(Key, !expected);
        Assert.Equal(expected, hd.value);
        Assert.Equal(expected ? 1 : 0, PlayerPrefs.GetInt(Key, 99));
    }

    [Fact]
    public void Every_assignment_writes_through_even_when_the_value_is_unchanged()
    {
        var hd = new HardData<int>(Key, 3);
        hd.value = 8;
        Assert.Equal(8, PlayerPrefs.GetInt(Key));
        // With the entry gone and memory still at 8, assigning 8 again brings it back only if the
        // setter does not skip equal values.
        PlayerPrefs.DeleteKey(Key);
        hd.value = 8;
        Assert.Equal(8, PlayerPrefs.GetInt(Key, -1));
        // Goes through the implicit conversion from HardData to its value type.
        int read = hd;
        Assert.Equal(8, read);
    }

    [Fact]
    public void Reads_come_from_memory_not_from_the_store()
    {
        var hd = new HardData<string>(Key, "mine");
        PlayerPrefs.SetString(Key, "someone else's");
        Assert.Equal("mine", hd.value);
    }

    [Fact]
    public void A_duplicate_key_warns_within_one_closed_type_only_and_both_share_the_entry()
    {
        var a = new HardData<int>(Key, 1);
        a.value = 5;
        var b = new HardData<int>(Key, 2);
        // The first object had stored 5, so the second takes that and not its own default of 2.
        Assert.Equal(5, b.value);
        Assert.Equal([$"Duplicate keys: {Key}!"], Warnings());

        b.value = 9;
        Assert.Equal(9, PlayerPrefs.GetInt(Key));
        // The entry is shared but the memory is not: b has stored 9 while a still holds 5, and
        // whichever is assigned last decides what is stored.
        Assert.Equal(5, a.value);
        a.value = 6;
        Assert.Equal(6, PlayerPrefs.GetInt(Key));

        _ = new HardData<bool>(Key, true);
        _ = new HardData<float>(Key, 1f);
        // The keys seen are kept per closed type, so the bool and the float on the same key add no
        // warning.
        Assert.Single(Warnings());

        _ = new HardData<int>(Key, 3);
        Assert.Equal(2, Warnings().Count);
    }

    [Fact]
    public void Reset_deletes_every_key_of_its_closed_type_and_keeps_the_values_in_memory()
    {
        var a = new HardData<int>("a", 1);
        // Built after "a" was stored as 1, so it loads 1 and not 2; that is why 1 is expected
        // twice below.
        var dup = new HardData<int>("a", 2);
        var b = new HardData<int>("b", 3);
        var other = new HardData<string>("s", "kept");

        HardData<int>.ResetAllHardData();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Equal("kept", PlayerPrefs.GetString("s"));
        Assert.Equal((1, 1, 3), (a.value, dup.value, b.value));
        Assert.Equal("kept", other.value);

        // Assigning a value to itself looks idle, but it writes the entry again after the reset,
        // and for this key only.
        b.value = b.value;
        Assert.Equal(3, PlayerPrefs.GetInt("b", -1));
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    [Fact]
    public void The_cleaner_clears_int_float_string_and_bool_keys_but_not_date_times()
    {
        _ = new HardData<int>("i", 1);
        _ = new HardData<float>("f", 1f);
        _ = new HardData<string>("s", "x");
        _ = new HardData<bool>("b", true);
        _ = new HardData<DateTime>("d", new DateTime(2000, 1, 1));
        PlayerPrefs.SetInt("unrelated", 4);

        HardDataCleaner.Clean();

        // The date entry and the plain PlayerPrefs entry are what remains of the six.
        Assert.Equal(["d", "unrelated"], PlayerPrefs.Store.All().Select(p => p.Key).Order());
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void A_date_time_comes_back_to_the_tick_as_a_plain_tick_count_and_loses_its_kind(DateTimeKind kind)
    {
        var written = new DateTime(638_000_000_123_456_789L, kind);
        var hd = new HardData<DateTime>(Key, new DateTime(2000, 1, 1));
        hd.value = written;
        Assert.Equal("638000000123456789", PlayerPrefs.GetString(Key));

        // The second object must load from the store; with MinValue as its default, equal ticks
        // can only come from the stored text.
        World.Current.StartOver();
        var read = new HardData<DateTime>(Key, DateTime.MinValue).value;

        Assert.Equal(written.Ticks, read.Ticks);
        Assert.Equal(DateTimeKind.Unspecified, read.Kind);
    }

    /// <summary>
    /// The cases fail at different stages: some are not whole numbers, the twenty-digit one is too
    /// big for a long, and the last two are valid longs outside the range of DateTime,
    /// 3155378976000000000 being one tick past its maximum.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("-1")]
    [InlineData("3155378976000000000")]
    public void A_stored_date_time_that_does_not_read_keeps_the_value_in_memory_and_names_the_key(string text)
    {
        PlayerPrefs.SetString(Key, text);
        var def = new DateTime(2024, 5, 6, 7, 8, 9);

        var hd = new HardData<DateTime>(Key, def);

        Assert.Equal(def, hd.value);
        var error = Assert.Single(_log, e => e.Level == LogLevel.Error);
        Assert.Contains(Key, error.Message);
        // The constructor still writes at the end, so the unreadable text is replaced by the
        // default's ticks.
        Assert.Equal(def.Ticks.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString(Key));
    }

    [Fact]
    public void An_unsupported_type_lives_in_memory_and_says_so_on_every_load_and_save()
    {
        var hd = new HardData<double>(Key, 1.5);
        // With no entry stored there is nothing to load, so construction logs the type error and
        // the failed save only.
        Assert.Equal(["Undefined setting type!!!", "Pref saving not defined for this type"], Errors());
        Assert.False(PlayerPrefs.HasKey(Key));

        hd.value = 2.5;
        Assert.Equal(2.5, hd.value);
        Assert.Equal(3, Errors().Count);
        Assert.Equal("Pref saving not defined for this type", Errors()[2]);

        // An entry under the key makes the constructor try to load as well, which adds the third
        // message.
        PlayerPrefs.SetString(Key, "2.5");
        _log.Clear();
        var again = new HardData<double>(Key, 7.0);
        Assert.Equal(7.0, again.value);
        Assert.Equal(["Undefined setting type!!!", "Pref loading not defined for this type", "Pref saving not defined for this type"], Errors());
    }

    [Fact]
    public void A_fresh_world_forgets_the_keys_seen_so_duplicates_are_counted_per_run()
    {
        _ = new HardData<int>(Key, 1);
        _ = new HardData<int>(Key, 1);
        Assert.Single(Warnings());
        World.Begin();
        // A new capture is taken for the new world, so the warning from the first run is not in
        // the list being checked.
        var log = Log.StartCapture();
        _ = new HardData<int>(Key, 1);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Both helpers keep the order of logging, which the tests on exact message lists rely on.
    /// </summary>
    private List<string> Warnings() => _log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    private List<string> Errors() => _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
}
