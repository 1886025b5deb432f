using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Developer scenes that open the first world and bring one screen of the level canvas up by themselves, for
/// looking at the screens (and taking their pictures) without playing up to them.
/// </summary>
public static class UiTourScene
{
    /// <summary>The screens, by the scene name that shows each ("ui-gym-open": the gym left open, nothing bought, for moving about it with the keys or a pad).</summary>
    public static readonly string[] Names = ["ui-start", "ui-tutorial", "ui-gym", "ui-gym-open", "ui-upgrade", "ui-newworld", "ui-pause", "ui-stats"];

    /// <summary>Builds the scene that shows the screen named in <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        LevelSceneBuilder.Build(GameScenes.Layout("Level1"));
        new GameObject("UiTour").AddComponent<UiTour>().screen = scene.Name["ui-".Length..];
    }

    private sealed class UiTour : Component
    {
        public string screen = "";
        private float _since;
        private int _step;

        protected override void Start()
        {
            using var together = PlayerPrefs.Transaction();
            PlayerPrefs.SetInt("tut_show", screen == "tutorial" ? 0 : 1);
            if (screen is "gym" or "gym-open")
            {
                PlayerPrefs.SetInt(LevelCanvas.Stations[0].Key, 10);
                PlayerPrefs.SetInt(LevelCanvas.Stations[1].Key, 5);
            }
        }

        protected override void Update()
        {
            _since += Time.DeltaTime;
            var ui = UIManager.Instance;
            if (ui is null || screen == "start")
            {
                return;
            }
            if (_step == 0 && _since > 0.3f)
            {
                _step = 1;
                ui.tapButton?.Press();
            }
            // world 1 first shows the warehouse and the gym: the screens come once the camera is back
            else if (_step == 1 && _since > 4.6f)
            {
                _step = 2;
                switch (screen)
                {
                    case "gym" or "gym-open":
                        Currency.Transaction(CurrencyType.CASH, 60 - Currency.Balance(CurrencyType.CASH));
                        ui.ActivateGymPanel();
                        break;
                    case "upgrade":
                        ui.CharacterUpgradePanel();
                        break;
                    case "newworld":
                        ui.NewWorldUnlock();
                        break;
                    case "pause":
                        PauseMenu.Instance?.Pause();
                        break;
                    case "stats":
                        PauseMenu.Instance?.Pause();
                        PauseMenu.Instance?.statsButton?.Press();
                        break;
                }
            }
            else if (_step == 2 && _since > 5.3f && screen == "gym")
            {
                // one workout, so the picture shows the gain flying up from its station
                _step = 3;
                ui.gymObjectiveList[0].button?.Press();
            }
            else if (_step == 3 && _since > 5.8f)
            {
                // hold the picture with the gain half way up
                _step = 4;
                Time.TimeScale = 0f;
            }
        }
    }
}
