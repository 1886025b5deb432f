using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Npc;

/// <summary>A person in tow, walked straight up to the gate with the walking key: through it they go, rope and all.</summary>
public class GateWalkTests
{
    private const double Dt = 1.0 / 60.0;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void Holding_W_walks_the_player_and_the_person_in_tow_straight_through_the_gate_to_the_delivery(int world)
    {
        RealScenes.Fresh(world);
        PlayerPrefs.SetInt("tut_show", 1);
        var input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        UIManager.Instance!.tapButton!.Press();
        Assert.True(Frames.RunUntil(() => SpawnManager.Instance!.vehicles.Count > 0, 8, Dt), "people are placed");
        Frames.RunSeconds(1, Dt);
        var player = PlayerController.Instance!;
        var divider = GameObject.FindWithTag("DIVIDER")!.Transform.Position;

        // somebody stands on the way to the gate, 9 units short of it, and likes the player at once
        var person = SpawnManager.Instance!.vehicles.First(v => v.IsLevelMatched());
        person.attractionTime = 0f;
        person.Transform.Parent!.Position = new Vector3(divider.X, NpcTemplates.SpawnHeight, divider.Z - 9f);
        player.SetPlayerPos(new Vector3(divider.X, 0f, divider.Z - 8.4f));
        Assert.True(Frames.RunUntil(() => person.followTarget!.isFollow, 4, Dt), "the person is roped and pulled");
        var hook = person.ropeObject!.GetComponent<GrapplingHook>()!;
        var rope = hook.rope!.RestLength;

        input.KeyDown(Key.W);
        var z = new List<float>();
        var lengths = new List<float>();
        for (var t = 0.0; t < 6 && !person.isDividerCalled; t += 0.5)
        {
            // W walks, and leaves the rope as it is
            lengths.Add(hook.rope.RestLength);
            Frames.RunSeconds(0.5, Dt);
            z.Add(player.GetPlayerTrans().Position.Z);
        }
        input.KeyUp(Key.W);

        Assert.True(person.isDividerCalled, $"world {world}: the person reaches the divider; the player walked {string.Join(", ", z.Select(v => v.ToString("0.0")))}");
        for (var i = 1; i < z.Count; i++)
        {
            Assert.True(z[i] - z[i - 1] > 1f, $"world {world}: the player keeps walking ({z[i - 1]:0.00} to {z[i]:0.00} in half a second)");
        }
        Assert.All(lengths, l => Assert.Equal(rope, l));
        Assert.True(Frames.RunUntil(() => !person.IsAlive, 4, Dt), "the person glides into the warehouse and is paid for");
    }
}
