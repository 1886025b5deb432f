/*
 * Connects the managers and canvas made from the shared templates to the player, camera and houses
 * built for this level. Build calls these methods once both templates are placed, and each looks
 * up its manager under the managers object. The Gameplay returned here goes on to the cut scene
 * and guidance steps.
 */
using Tugtown.Engine;

namespace VARN;

// the shared templates' managers and canvas wired to the scene's player, camera and houses
public static partial class LevelSceneBuilder
{
    private static Gameplay WireGameplay(LevelLayout l, GameObject managers, UIManager ui, LevelCanvasParts canvasParts, PlayerController player,
        CameraFollow follow)
    {
        var gameplay = managers.GetComponentInChildren<Gameplay>()!;
        gameplay.inputObject = canvasParts.inputLayer;
        player.dynamicJoystick = canvasParts.joystick;
        gameplay.playerController = player;
        gameplay.cameraFollow = follow;
        gameplay.isCutScene = l.IsCutScene;
        gameplay.isNotFirstUIScene = l.IsNotFirstUIScene;
        // When the flag is false, StartGame waits for the UI's start event; when true, nothing is
        // subscribed here.
        if (!l.IsNotFirstUIScene)
        {
            ui.OnGameStartEvent.AddSceneListener(gameplay.StartGame);
        }
        else
        {
            // a scene that starts on its own has no start screen to tap
            canvasParts.startPanel?.SetActive(false);
        }
        return gameplay;
    }

    private static void WireStrength(GameObject managers, LevelCanvasParts canvasParts)
    {
        var strength = managers.GetComponentInChildren<StrengthManager>()!;
        strength.strenghtBAR = canvasParts.strengthBar;
        strength.curLev = canvasParts.curLev;
        strength.nextLev = canvasParts.nextLev;
        strength.strengthFigure = canvasParts.strengthFigure;
    }

    /// <summary>
    /// The houses keep the layout's order, each pairing its world with its built object; the coin
    /// burst comes from BuildWarehouse.
    /// </summary>
    private static void WireHouses(GameObject managers, List<PlayerHouseStruct> houses, ParticleSystem coinBurst)
    {
        var houseManager = managers.GetComponentInChildren<PlayerHouseManager>()!;
        houseManager.houseList = houses;
        houseManager.coinBurst = coinBurst;
    }
}
