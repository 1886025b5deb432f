using Tugtown.App;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.EndToEnd.Sound;

/// <summary>"Start over" in a running game: the save is emptied but for the settings, and the game starts afresh in the same run.</summary>
public class StartOverRunTests
{
    [Fact]
    public void Start_over_empties_the_save_but_for_the_settings_and_the_run_goes_on_from_the_consent_dialog_of_a_first_start()
    {
        using var dir = new TempDir();
        using (var save = PreferenceStore.Open(dir.File("prefs.db")))
        {
            save.SetInt("BALANCE_CurrencyType_CASH", 5000);
            save.SetInt("Game_Level_Pref", 3);
            save.SetFloat(GameSettings.MusicVolumeKey, 0.3f);
            save.SetInt(GameSettings.MutedKey, 1);
            // the player answered the consent dialog long ago: only a fresh save asks again
            save.SetInt("VELTO_GDPR_CHOICE_CONFIRMED", 1);
            save.SetInt("tut_show", 1);
        }
        var log = new List<LogEntry>();
        using var runner = new GameRunner(new Options { Headless = true, Autoplay = true, Frames = 900, DataDir = dir.Path, RecordAudio = dir.File("run.wav") })
        {
            OnWorldMade = () =>
            {
                Log.ToConsole = false;
                log = Log.StartCapture();
                // the first start only: the fresh one goes on from the consent dialog
                StartupHooks.BeforeFirstScene(static () => new GameObject("start over").AddComponent<StartOverLater>());
            },
        };
        var exit = runner.Run();
        Assert.Equal(0, exit);
        Assert.Single(log, e => e.Message == "start over: the save deleted but for the settings, the game starts afresh");
        Assert.Single(log, e => e.Message == "starting afresh");
        Assert.Single(log, e => e.Message.Contains("consent asked for the first time", StringComparison.Ordinal));
        using var after = PreferenceStore.Open(dir.File("prefs.db"));
        Assert.False(after.HasKey("Game_Level_Pref") && after.GetInt("Game_Level_Pref", 0) == 3, "the stored world is gone");
        Assert.True(after.GetInt("BALANCE_CurrencyType_CASH", 0) < 5000, "the cash is gone");
        // the player's settings are theirs, not the game's progress
        Assert.Equal(0.3f, after.GetFloat(GameSettings.MusicVolumeKey, -1f));
        Assert.Equal(1, after.GetInt(GameSettings.MutedKey, -1));
        // one recording over both starts
        Assert.Equal(15 * AudioMixer.SampleRate, WavFile.ReadMono16(dir.File("run.wav")).Samples.Length);
    }

    // opens the pause panel of the level once it is there and answers "start over" with yes
    private sealed class StartOverLater : Component
    {
        protected override void Awake() => DontDestroyOnLoad(GameObject);

        protected override void Update()
        {
            if (PauseMenu.Instance is { } menu && Time.Now > 4f)
            {
                menu.Pause();
                menu.StartOver();
                Destroy(GameObject);
            }
        }
    }
}
