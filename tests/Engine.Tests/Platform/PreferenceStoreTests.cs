using System.Diagnostics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tugtown-prefs-").FullName;

    public PreferenceStoreTests() => World.Reset();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
        Assert.Equal(-1, store.GetInt("b", -1));
        Assert.Equal(9f, store.GetFloat("a", 9f));
        Assert.Equal("d", store.GetString("a", "d"));
        Assert.Equal(3, store.GetInt("missing", 3));
        store.SetString("a", "now a string");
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
        System.IO.File.WriteAllBytes(File, garbage);
        using var again = PreferenceStore.Open(File);
        Log.StopCapture();
        Assert.NotNull(first);
        Assert.NotNull(again.MovedAsidePath);
        Assert.NotEqual(first, again.MovedAsidePath);
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(first!));
        Assert.Equal(garbage, System.IO.File.ReadAllBytes(again.MovedAsidePath!));
    }

    [Fact]
    public void Every_write_that_returned_survives_the_writer_being_killed()
    {
        var child = typeof(Tugtown.TestChild.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add("prefs-burst");
        psi.ArgumentList.Add(File);
        using var p = Process.Start(psi)!;
        var last = -1;
        var target = 400 + Random.Shared.Next(400);
        while (last < target)
        {
            var line = p.StandardOutput.ReadLine();
            Assert.NotNull(line);
            last = int.Parse(line!["ok ".Length..]);
        }
        p.Kill();
        p.WaitForExit();
        // lines printed after the last one read may also have landed; every one that was read must have
        using var store = PreferenceStore.Open(File);
        Assert.Null(store.MovedAsidePath);
        for (var i = 0; i <= last; i++)
        {
            var key = "k" + i;
            Assert.True(store.HasKey(key), $"write {i} of {last} returned before the kill but is missing");
            switch (i % 3)
            {
                case 0: Assert.Equal(i, store.GetInt(key)); break;
                case 1: Assert.Equal(i + 0.5f, store.GetFloat(key)); break;
                default: Assert.Equal("v" + i, store.GetString(key)); break;
            }
        }
    }
}
