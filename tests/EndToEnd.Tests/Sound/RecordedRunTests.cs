using Tugtown.App;
using Tugtown.Engine;
using VARN;
using Xunit.Abstractions;

namespace Tugtown.Tests.EndToEnd.Sound;

/// <summary>
/// A minute of the bot's play recorded with <c>--record-audio</c>, run in this process so that the game's own
/// record of each delivery (its log line, with its frame) can be laid beside the sound: the recording must
/// hold the till's cue where each delivery pays, on a frame's boundary, with the first world's tune under it.
/// </summary>
public class RecordedRunTests(ITestOutputHelper output)
{
    private const int Rate = AudioMixer.SampleRate;
    private const double Frame = 1.0 / 60.0;
    private const double Glide = 0.75;

    [Fact]
    public void A_recorded_minute_of_autoplay_holds_the_cash_cue_at_each_delivery_with_the_world_tune_under_it()
    {
        using var dir = new TempDir();
        var wav = dir.File("run.wav");
        // a player who has answered the consent and seen the tutorial: the minute goes to play
        using (var save = PreferenceStore.Open(dir.File("prefs.db")))
        {
            foreach (var key in new[] { "tut_show", "VELTO_GDPR_CHOICE_CONFIRMED", "VELTO_GDPR_ANALYTICS", "VELTO_GDPR_ADS" })
            {
                save.SetInt(key, 1);
            }
        }
        var log = new List<LogEntry>();
        using var runner = new GameRunner(new Options { Headless = true, Autoplay = true, Seconds = 60, Seed = 3, DataDir = dir.Path, RecordAudio = wav })
        {
            OnWorldMade = () =>
            {
                Log.ToConsole = false;
                log = Log.StartCapture();
            },
        };
        var exit = runner.Run();
        Assert.Equal(0, exit);
        var mixer = AudioSystem.Current.Mixer;
        Assert.Same(WorldTunes.Harbour, mixer.Music);
        var (rate, recorded) = WavFile.ReadMono16(wav);
        Assert.Equal(Rate, rate);
        Assert.Equal(60 * Rate, recorded.Length);

        var tune = MusicAlone(mixer.MusicStartedAt, recorded.Length);
        var cashPaid = GameCues.For(GameNotice.CashPaid)!;
        var till = CueAlone(cashPaid);
        // a delivery logs its gate; it pays at the end of its glide, in the frame in which the glide's time is up
        var paid = log.Where(e => e.Message.StartsWith("Collided ", StringComparison.Ordinal)).Select(e => e.Frame * Frame + Glide)
            .Where(t => t + cashPaid.Length < 60).ToList();
        Assert.True(paid.Count >= 1, $"the bot delivers people in its first minute ({paid.Count})");
        foreach (var at in paid)
        {
            // the gate may be crossed in any physics step of its frame: the glide's end falls within a step of it
            var onset = BestOnset(recorded, tune, till, at - 0.04, at + 0.02);
            var frames = onset / (Rate * Frame);
            // (to the sample: a frame is 367.5 samples, and the clock adds up its frames in floating point)
            Assert.True(Math.Abs(frames - Math.Round(frames)) * Rate * Frame <= 1.0, $"the cue at {onset} starts on a frame's boundary ({frames:0.000} frames)");
            var (music, cash, rest) = Fit(recorded, tune, till, onset);
            output.WriteLine($"delivery paid at {at:0.000} s: till at {onset / (double)Rate:0.0000} s, till level {cash:0.000}, tune level {music:0.000}, rest {rest:0.000}");
            Assert.True(Math.Abs(cash - 1) < 0.1, $"the till rings at its level at {at:0.000} s ({cash:0.000})");
            Assert.True(Math.Abs(music - 1) < 0.1, $"the harbour tune plays under it at its level ({music:0.000})");
            Assert.True(rest < 0.3, $"little else sounds with them ({rest:0.000} of the recording's power)");
        }
    }

    // the first world's tune as the game's mixer plays it, started at the same sample
    private static float[] MusicAlone(long startedAt, int length)
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(GameSettings.DefaultMusicVolume, 0f, false);
        var samples = new short[length];
        mixer.Render(samples.AsSpan(0, (int)startedAt));
        mixer.PlayMusic(WorldTunes.Harbour, GameSound.SceneFade);
        mixer.Render(samples.AsSpan((int)startedAt));
        return [.. samples.Select(s => (float)s)];
    }

    // a cue as the game's mixer adds it at the default effects volume
    private static float[] CueAlone(SoundCue cue)
    {
        var mixer = new AudioMixer();
        mixer.SetLevels(0f, GameSettings.DefaultEffectsVolume, false);
        mixer.Play(cue);
        var samples = new short[(int)(cue.Length * Rate)];
        mixer.Render(samples);
        return [.. samples.Select(s => (float)s)];
    }

    // where the cue, with the tune taken away, matches the recording best
    private static int BestOnset(short[] recorded, float[] tune, float[] cue, double from, double to)
    {
        var best = -1;
        var bestScore = double.NegativeInfinity;
        for (var at = (int)(from * Rate); at <= (int)(to * Rate); at++)
        {
            double dot = 0, energy = 0;
            for (var i = 0; i < cue.Length; i++)
            {
                var r = recorded[at + i] - tune[at + i];
                dot += r * cue[i];
                energy += r * r;
            }
            var score = dot / Math.Sqrt(energy + 1);
            if (score > bestScore)
            {
                bestScore = score;
                best = at;
            }
        }
        return best;
    }

    // least squares of recording ≈ m·tune + c·cue over the cue's length; the share of the power left over
    private static (double Music, double Cue, double Left) Fit(short[] recorded, float[] tune, float[] cue, int onset)
    {
        double mm = 0, cc = 0, mc = 0, ym = 0, yc = 0, yy = 0;
        for (var i = 0; i < cue.Length; i++)
        {
            double y = recorded[onset + i], m = tune[onset + i], c = cue[i];
            mm += m * m;
            cc += c * c;
            mc += m * c;
            ym += y * m;
            yc += y * c;
            yy += y * y;
        }
        var det = mm * cc - mc * mc;
        var a = (ym * cc - yc * mc) / det;
        var b = (yc * mm - ym * mc) / det;
        double rest = 0;
        for (var i = 0; i < cue.Length; i++)
        {
            var e = recorded[onset + i] - a * tune[onset + i] - b * cue[i];
            rest += e * e;
        }
        return (a, b, rest / yy);
    }
}
