/*
 * Builds the small world the gym tests share: a level, a strength manager, a player with camera
 * and effects, and a hidden panel with its close button. Tests add stations with AddStation, make
 * their data with Objective, then call Open to switch the panel and stations on and hand out the
 * objectives. Stations and objectives are paired by position, so the order of AddStation calls
 * decides which objective a station gets. World.Begin has to run before the constructor, because
 * the objects are created in the current world.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Game.Tests.Spawning;
using VARN;

namespace Tugtown.Game.Tests.Gym;

/// <summary>A level with the player, the strength manager and a gym panel whose stations are filled as the panel fills them.</summary>
internal sealed class GymFixture
{
    public LevelFixture Level { get; }
    public PlayerController Player { get; }
    public CameraFollow Camera { get; }
    public StrengthManager Strength { get; }
    public UIManager Ui { get; }
    public GameObject Panel { get; }
    public Button Close { get; }
    public Transform GymPos { get; }
    public Transform GymStandPos { get; }

    public GymFixture(int level = 1)
    {
        Level = new LevelFixture();
        // The level number is set before the player and stations exist; the design event tests
        // pass their own number to see it in the event id.
        Level.Levels.gameCurrentLevel = level;
        Strength = new GameObject("StrengthManager").AddComponent<StrengthManager>();

        Camera = new GameObject("Camera").AddComponent<CameraFollow>();
        GymPos = new GameObject("GymPos").Transform;
        GymPos.Position = new Vector3(20f, 0f, 30f);
        GymStandPos = new GameObject("GymStandPos").Transform;
        GymStandPos.Position = new Vector3(20f, 0f, 24f);
        var playerObject = new GameObject("Player");
        Player = playerObject.AddComponent<PlayerController>();
        Level.Gameplay.playerController = Player;
        Player.camFollow = Camera;
        Player.gymPos = GymPos;
        Player.gymStandPos = GymStandPos;
        Player.attractionParticle = Effect("AttractionFx", playerObject);
        Player.speedParticle = Effect("SpeedFx", playerObject);
        Player.capacityParticle = Effect("CapacityFx", playerObject);

        var canvas = new GameObject("Canvas");
        Panel = new GameObject("GymPanel", canvas.Transform);
        Panel.SetActive(false);
        Close = new GameObject("Close", Panel.Transform).AddComponent<Button>();
        // The manager hangs under the canvas and not under the panel, so hiding the panel leaves
        // its object active.
        Ui = new GameObject("UIManager", canvas.Transform).AddComponent<UIManager>();
        Ui.gymPanel = Panel;
        Ui.gymCloseButton = Close;
    }

    /// <summary>
    /// Returns a switched-off child of the given parent, so an effect found active later must have
    /// been turned on by the code under test.
    /// </summary>
    private static GameObject Effect(string name, GameObject parent)
    {
        var go = new GameObject(name, parent.Transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>A station, switched off until the panel opens it.</summary>
    public GymObjective AddStation(PlayerUpgrade menu, string key)
    {
        var go = new GameObject("Station_" + menu, Panel.Transform);
        // Switched off before the component is added, so the key and references below are in place
        // by the time the station is activated. Stored progress for the key must be written before
        // that activation to be picked up.
        go.SetActive(false);
        var station = go.AddComponent<GymObjective>();
        station.gymMenu = menu;
        station.GAME_OBJECTIVE_UPDATE_VALUE = key;
        station.button = new GameObject("Buy", go.Transform).AddComponent<Button>();
        var bar = new GameObject("Bar", go.Transform);
        station.barUI = bar.AddComponent<BarUI>();
        station.barUI.barImage = bar.AddComponent<Image>();
        station.description = new GameObject("Description", go.Transform).AddComponent<Text>();
        station.coinText = new GameObject("Cost", go.Transform).AddComponent<Text>();
        station.itemIcon = new GameObject("Icon", go.Transform).AddComponent<Image>();
        station.energyPanel = new GameObject("Energy", go.Transform);
        station.energyValue = new GameObject("EnergyValue", station.energyPanel.Transform).AddComponent<Text>();
        station.flyImage = new GameObject("Fly", station.energyPanel.Transform).AddComponent<Image>();
        station.energyPanel.SetActive(false);
        station.greeting = "Let's go!";
        Ui.gymObjectiveList.Add(station);
        return station;
    }

    public static Objective Objective(int total, int strength, int cost) => new()
    {
        objectiveName = "Curls",
        objectiveDespriction = "Lift to pull harder",
        earnedPlayerStrength = strength,
        deductCoin = cost,
        divideTotal = total,
        itemIcon = Sprite.Create(new Texture2D(2, 2)),
    };

    /// <summary>Opens the panel the way the gym panel does: stations come alive and get their objective in the same frame.</summary>
    public void Open(params Objective[] objectives)
    {
        // Needs at least as many objectives as there are stations, since a missing one throws an
        // index error; surplus ones are ignored. The panel goes on first because a station under
        // an inactive parent would not be active in the hierarchy.
        Panel.SetActive(true);
        for (var i = 0; i < Ui.gymObjectiveList.Count; i++)
        {
            Ui.gymObjectiveList[i].GameObject.SetActive(true);
            Ui.gymObjectiveList[i].SetInfo(objectives[i]);
        }
        // One frame runs before control returns, so tests look at stations that have been through
        // an update.
        Frames.Step();
    }
}
