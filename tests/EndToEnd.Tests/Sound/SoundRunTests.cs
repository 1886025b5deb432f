/*
 * Runs the built game as a child process and judges it from what it leaves behind: the WAV of
 * --record-audio, log.txt, the report, the exit code, the console text and the answers of the
 * prefs commands. Each test makes its own TempDir and passes it as --data-dir, so the save in that
 * folder is what links one command to the next. Settings therefore have to be written with "prefs
 * set" before the run that should obey them. Recordings are measured in samples, with
 * AudioMixer.SampleRate turning them into seconds.
 */
using Tugtown.Engine;
using Tugtown.Tests.EndToEnd.Autoplay;

namespace Tugtown.Tests.EndToEnd.Sound;

/// <summary>The sound of the built game from outside: recordings, the settings in the save, and a machine without a sound device.</summary>
public class SoundRunTests
{
    [Fact]
    public void A_save_set_to_mute_records_digital_silence_for_the_whole_run()
    {
        using var dir = new TempDir();
        Assert.Equal(0, AppProcess.Run("prefs", "set", "tugtown_muted", "int", "1", "--data-dir", dir.Path).Exit);
        var (exit, _, err) = AppProcess.Run("--headless", "--autoplay", "--seconds", "8", "--data-dir", dir.Path, "--record-audio", dir.File("muted.wav"));
        Assert.True(exit == 0, err);
        var (_, samples) = WavFile.ReadMono16(dir.File("muted.wav"));
        // The length is checked first because the check for zeros below would also pass on an
        // empty recording: muting must still write all eight seconds.
        Assert.Equal(8 * AudioMixer.SampleRate, samples.Length);
        Assert.All(samples, s => Assert.Equal(0, s));

        // the same run with the sound on is heard from its first second (the consent chime, then the tune)
        Assert.Equal(0, AppProcess.Run("prefs", "set", "tugtown_muted", "int", "0", "--data-dir", dir.Path).Exit);
        Assert.Equal(0, AppProcess.Run("--headless", "--autoplay", "--seconds", "8", "--data-dir", dir.Path, "--record-audio", dir.File("on.wav")).Exit);
        var (_, heard) = WavFile.ReadMono16(dir.File("on.wav"));
        // The first four seconds are skipped so that a sound at the start can't satisfy this
        // alone. Of the four seconds left, more than three seconds' worth of samples must be
        // non-zero, which leaves just under one second for zero crossings and rests.
        Assert.True(heard.Skip(4 * AudioMixer.SampleRate).Count(s => s != 0) > 3 * AudioMixer.SampleRate, "the tune plays");
    }

    /// <summary>
    /// The first four cases break the range 0..1 from above or below. The last two give 1, which is
    /// in range for both keys, so only the wrong kind can be the reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData("tugtown_music_volume", "float", "1.5", "1.5 is outside 0..1")]
    [InlineData("tugtown_effects_volume", "float", "-0.1", "-0.1 is outside 0..1")]
    [InlineData("tugtown_muted", "int", "2", "2 is outside 0..1")]
    [InlineData("tugtown_fullscreen", "int", "-1", "-1 is outside 0..1")]
    [InlineData("tugtown_music_volume", "int", "1", "the game stores this key as float, not int")]
    [InlineData("tugtown_muted", "float", "1", "the game stores this key as int, not float")]
    public void Prefs_set_refuses_a_setting_outside_its_range_and_leaves_the_save_as_it_was(string key, string kind, string value, string problem)
    {
        using var dir = new TempDir();
        var (exit, _, err) = AppProcess.Run("prefs", "set", key, kind, value, "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Equal($"tugtown: prefs set {key}: {problem}", err.Trim());
        // The folder was fresh, so an empty list shows that the refused command stored neither the
        // value nor any defaults.
        Assert.Equal("", AppProcess.Run("prefs", "list", "--data-dir", dir.Path).Out.Trim());
    }

    [Fact]
    public void Prefs_lists_the_settings_after_a_first_run_and_takes_a_volume_in_range()
    {
        using var dir = new TempDir();
        // A short run comes first because the game itself has to put its defaults into the new
        // save; the list below has nothing to show without them.
        Assert.Equal(0, AppProcess.Run("--headless", "--frames", "30", "--data-dir", dir.Path).Exit);
        var list = AppProcess.Run("prefs", "list", "--data-dir", dir.Path).Out;
        // The list has one setting per line as key, kind and value with tabs between, so each
        // check pins the kind as well as the default.
        Assert.Contains("tugtown_music_volume\tfloat\t0.7", list);
        Assert.Contains("tugtown_effects_volume\tfloat\t0.9", list);
        Assert.Contains("tugtown_muted\tint\t0", list);
        Assert.Contains("tugtown_fullscreen\tint\t0", list);
        Assert.Contains("tugtown_frame_rate\tint\t-1", list);
        Assert.Contains("tugtown_ui_scale\tfloat\t1", list);
        Assert.Contains("tugtown_key_rope_in\tstring\tQ", list);
        Assert.Contains("tugtown_pad_rope_in\tstring\tLeftShoulder", list);
        Assert.Contains("tugtown_key_walk_up\tstring\tW", list);
        Assert.Equal(0, AppProcess.Run("prefs", "set", "tugtown_music_volume", "float", "0.25", "--data-dir", dir.Path).Exit);
        Assert.Equal("0.25", AppProcess.Run("prefs", "get", "tugtown_music_volume", "--data-dir", dir.Path).Out.Trim());
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_the_start_with_one_line_and_exit_code_2()
    {
        using var dir = new TempDir();
        // An ordinary file stands where the recording's folder would have to be. This fails for
        // every user, whereas a folder without write permission would not stop root.
        File.WriteAllText(dir.File("a-file"), "");
        var (exit, _, err) = AppProcess.Run("--headless", "--frames", "10", "--data-dir", dir.Path, "--record-audio", dir.File("a-file/run.wav"));
        Assert.Equal(2, exit);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Equal($"tugtown: --record-audio {dir.File("a-file/run.wav")}: {dir.File("a-file")} is not a folder", err.Trim());
        Assert.False(File.Exists(dir.File("log.txt")), "refused before anything in the data folder is opened");
    }

    [DisplayFact]
    public void In_the_window_on_a_machine_without_a_sound_device_the_game_runs_silent_with_one_log_line_and_still_records()
    {
        // The display is taken before the folder is made, and using declarations are disposed in
        // reverse, so the folder is cleaned up before the display is given back.
        using var display = OneWindowAtATime.Take();
        using var dir = new TempDir();
        var (exit, stdout, err) = AppProcess.Run("--autoplay", "--seconds", "6", "--data-dir", dir.Path, "--record-audio", dir.File("window.wav"), "--report", dir.File("r.json"));
        Assert.True(exit == 0, err);
        // no sound library talks on the console
        Assert.DoesNotContain("ALSA", err + stdout);
        // Exactly one line may mention sound, whether or not the machine has a device; only the
        // wording checked below depends on that.
        var lines = LogLines.Read(dir.File("log.txt")).Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Single(lines);
        if (!HasSoundDevice())
        {
            // The log can begin with a byte order mark, which would cling to this line if it is
            // the first one.
            Assert.Equal("no sound device (no /dev/snd and no sound server): the game runs silent", lines[0].TrimStart('\uFEFF'));
        }
        // the mixer then runs on the frame clock: the recording is as long as the run (on a loaded machine the
        // window's slow frames may let game time fall behind the wall clock; the recording lies between the two)
        var (_, samples) = WavFile.ReadMono16(dir.File("window.wav"));
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("r.json")));
        var game = report.RootElement.GetProperty("gameSeconds").GetDouble();
        var wall = report.RootElement.GetProperty("wallSeconds").GetDouble();
        // The cast keeps the fraction of a second. With 5.5 game seconds and 6.2 wall seconds, for
        // example, a recording of 5.3 to 6.4 seconds is accepted.
        Assert.InRange(samples.Length / (double)AudioMixer.SampleRate, Math.Min(game, wall) - 0.2, Math.Max(game, wall) + 0.2);
        Assert.Contains(samples, s => s != 0);
    }

    /// <summary>
    /// Looks for pcm* entries because the folder alone doesn't prove there is a device to play on.
    /// The folder is tested first, since enumerating a missing one throws. A PULSE_SERVER that
    /// isn't blank counts as a sound server, without trying to reach it.
    /// </summary>
    private static bool HasSoundDevice() =>
        (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("PULSE_SERVER"));
}
