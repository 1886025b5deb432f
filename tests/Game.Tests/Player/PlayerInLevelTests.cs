/*
 * Boots the game's real level scenes with a stored world, raises the game start event and pushes a
 * scripted stick forward. The world is stored and the input attached before the boot, and the
 * player is looked up only after the start event has run.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Player;

/// <summary>The player in the game's own level scenes: the joystick it is given, the ground it stands on, its look.</summary>
public class PlayerInLevelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Once_the_level_starts_the_stick_walks_the_player_over_solid_ground_in_the_worlds_look(int world)
    {
        RealScenes.Fresh(storedWorld: world);
        var input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        var player = PlayerController.Instance!;
        Assert.True(Frames.RunUntil(() => player.isTakingInput, 10), "input comes on with the level start");
        // Worlds count from 1 and looks from 0, so world 3 expects only index 2 of the five to be
        // active.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == world - 1), player.playerUpgradeObjects.Select(l => l.ActiveSelf));

        var start = player.Transform.Position;
        input.SetStick(new Vector2(0f, 1f));
        Frames.RunSeconds(1);
        var moved = player.Transform.Position - start;
        // This product is a velocity in units a second, so one second of walking should cover
        // about the same number of units.
        var expected = player.movementSpeed * Time.FixedDeltaTime * player.playerMovement;
        Assert.True(moved.Z > 0.8f * expected, $"walked {moved.Z:F2} of about {expected:F2} units in a second");
        Assert.True(MathF.Abs(player.Transform.Position.Y - start.Y) < 0.1f, $"stands on the ground: y {player.Transform.Position.Y:F3}");
        Assert.Equal(player.RUN, player.animator!.LastTrigger);
    }
}
