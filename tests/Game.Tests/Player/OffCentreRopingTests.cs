using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Player;

/// <summary>
/// A ready person walked into off centre, as a hand on the keys does: the player slides along the person's body
/// and ropes them while it touches, however far off centre the bodies meet.
/// </summary>
public class OffCentreRopingTests
{
    private const float PlayerRadius = 0.4f;

    public OffCentreRopingTests() => World.Begin();

    public static TheoryData<string, float, float> WalksIntoPeople()
    {
        var data = new TheoryData<string, float, float>();
        // the person's body radius: standing 0.35, on a cycle 0.5
        foreach (var (template, radius) in new[] { ("NPC_TwentyYears", 0.35f), ("Cycle_TwentyYears", 0.5f) })
        {
            var sum = PlayerRadius + radius;
            foreach (var heading in new[] { 0f, 45f, 90f, 180f, 270f })
            {
                // centred, a third and two thirds of the way out, and grazing (the bodies overlap by 0.02)
                foreach (var offset in new[] { 0f, sum / 3f, -2f * sum / 3f, sum - 0.02f })
                {
                    data.Add(template, heading, offset);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WalksIntoPeople))]
    public void A_ready_person_walked_into_off_centre_is_roped(string template, float heading, float offset)
    {
        var s = PlayScene.Build(world: 1, maxRopes: 1, fromTemplate: true);
        var log = Log.StartCapture();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var root = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        var person = root.Transform.GetChild(0).GetComponent<Vehicle>()!;
        root.Transform.Position = new Vector3(0f, NpcTemplates.SpawnHeight, 0f);
        person.SetSpawner(new GameObject("spawn point").AddComponent<ItemSpawner>());
        s.Spawns.vehicles.Add(person);

        var a = heading * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var right = new Vector3(dir.Z, 0f, -dir.X);
        s.Player.SetPlayerPos(-dir * 2.5f + right * offset);
        s.Player.GameStartActivation(new PlayerStatsStuct { maxRopes = 1 });
        PlayScene.Run(2);
        person.isReadyToAttach = true;

        s.Stick(dir.X, dir.Z);
        var roped = Frames.RunUntil(() => person.isAlreadyCollided, 2, PlayScene.Step);

        var touched = log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).Distinct();
        Assert.True(roped, $"{template} from {heading}°, {offset:0.00} off centre: not roped; the player is at {s.Player.Transform.Position}; touched {string.Join(", ", touched)}");
        Assert.Equal(1, s.Player.attachedRopeCounter);
        Assert.Contains(person.GameObject.Name, touched);
    }
}
