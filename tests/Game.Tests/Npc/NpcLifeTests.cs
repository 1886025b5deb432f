/*
 * Checks how a placed person reacts to the player's distance, and the switches for its ragdoll and
 * blink. People stand at the origin and the player is set at a chosen distance, after which frames
 * are stepped and the Vehicle's fields and its animator's last trigger are read. Three ranges
 * matter: under 3 units the attraction count runs, near the person a greeting plays once, and
 * beyond 8 units that greeting is armed again.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Npc;

public class NpcLifeTests
{
    private readonly PlayScene _s;
    private readonly List<LogEntry> _log;

    public NpcLifeTests()
    {
        World.Begin();
        _s = PlayScene.Build(world: 2, maxRopes: 3);
        _log = Log.StartCapture();
    }

    /// <summary>
    /// With the person at the origin, the player's X is the distance itself.
    /// </summary>
    private void PlayerAt(float distance) => _s.Player.Transform.Position = new Vector3(distance, 0f, 0f);

    private int[] Greetings(Vehicle v) => [v.CLAP, v.FLYING_KISS, v.WAVE];

    [Fact]
    public void Exactly_the_attraction_time_within_three_units_is_not_enough()
    {
        // Steps of 0.125 s are exact in binary, so four of them make exactly 0.5 and the count can
        // be compared without tolerance. Readiness needs more than the attraction time, hence the
        // fifth counted step.
        var v = _s.AddPerson(Vector3.Zero, attractionTime: 0.5f);
        PlayerAt(1f);
        Frames.Step(0.125); // the greeting frame neither advances nor resets the count
        Assert.True(v.isPlayedRandom);
        Assert.Equal(0f, v.elapsedTime);
        Frames.Run(4, 0.125);
        Assert.Equal(0.5f, v.elapsedTime);
        Assert.False(v.isReadyToAttach);
        Frames.Step(0.125);
        Assert.True(v.isReadyToAttach);

        PlayerAt(50f);
        Frames.Run(3, 0.125);
        Assert.True(v.isReadyToAttach, "readiness is never lost");
    }

    /// <summary>
    /// The attraction time is only 0.1 s against 3 s of waiting, so distance alone holds readiness
    /// back. The row with 3 shows that the limit itself is already outside.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(4.5f)]
    [InlineData(5.99f)]
    public void Standing_between_three_and_six_units_never_makes_a_person_ready(float distance)
    {
        var v = _s.AddPerson(Vector3.Zero, attractionTime: 0.1f);
        PlayerAt(distance);
        PlayScene.RunSeconds(3);
        Assert.False(v.isReadyToAttach);
        Assert.Equal(0f, v.elapsedTime);
        Assert.Equal(distance, v.distance, 4);
    }

    [Fact]
    public void A_frame_outside_three_units_restarts_the_count()
    {
        var v = _s.AddPerson(Vector3.Zero, attractionTime: 0.5f);
        PlayerAt(2f);
        Frames.Run(4, 0.125);
        // The first of the four frames goes to the greeting, so three count: 3 x 0.125 = 0.375.
        Assert.Equal(0.375f, v.elapsedTime);
        PlayerAt(3.5f);
        Frames.Step(0.125);
        Assert.Equal(0f, v.elapsedTime);
        PlayerAt(2f);
        // The greeting is already spent, so all four frames can count, but they reach just 0.5,
        // which is not enough. Had the 0.375 survived, the sum of 0.875 would have made the person
        // ready.
        Frames.Run(4, 0.125);
        Assert.False(v.isReadyToAttach);
    }

    [Fact]
    public void A_greeting_plays_once_near_and_is_rearmed_with_one_idle_beyond_eight_units()
    {
        var v = _s.AddPerson(Vector3.Zero);
        var animator = v.animator!;
        PlayerAt(5f);
        PlayScene.Run(1);
        Assert.Contains(animator.LastTrigger, Greetings(v));
        var count = animator.TriggerCount;

        // At 7 units the greeting is neither repeated nor armed again; that takes more than 8.
        PlayerAt(7f);
        PlayScene.Run(5);
        Assert.Equal(count, animator.TriggerCount);
        Assert.True(v.isPlayedRandom);

        PlayerAt(9f);
        PlayScene.Run(5);
        // Five frames out of range add a single idle trigger, because the cleared flag keeps it
        // from repeating.
        Assert.Equal(count + 1, animator.TriggerCount);
        Assert.Equal(v.IDLE, animator.LastTrigger);
        Assert.False(v.isPlayedRandom);

        PlayerAt(5.5f);
        PlayScene.Run(1);
        Assert.Contains(animator.LastTrigger, Greetings(v));
    }

    [Fact]
    public void Every_greeting_can_be_drawn()
    {
        var v = _s.AddPerson(Vector3.Zero);
        var seen = new HashSet<int>();
        // The animator keeps only its last trigger, so it is read after each draw. Sixty draws
        // leave an even choice among three almost no chance of missing one.
        for (var i = 0; i < 60; i++)
        {
            v.PlayRandomAnimAtStart();
            seen.Add(v.animator!.LastTrigger);
        }
        Assert.Equal(Greetings(v).ToHashSet(), seen);
    }

    /// <summary>
    /// Equal levels match, and the reward is read whether or not the level does.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(2, 0, true)]
    public void The_world_must_reach_the_required_level(int world, int required, bool matched)
    {
        PlayerPrefs.SetInt("Game_Level_Pref", world);
        var v = _s.AddPerson(Vector3.Zero, levelRequired: required, reward: 70);
        Assert.Equal(matched, v.IsLevelMatched());
        Assert.Equal(70, v.vehicleCoinValue);
    }

    [Fact]
    public void A_category_without_a_record_requires_nothing_and_pays_nothing()
    {
        var v = _s.AddPerson(Vector3.Zero, NPCItemType.SHEIKH, levelRequired: 9, reward: 80);
        // The person was placed with a required level of 9, which world 2 would not meet. Once the
        // records are gone, gathering again yields the default struct, whose required level of 0
        // is met.
        _s.Data.npcDataSetList!.Clear();
        v.GatherStructData();
        Assert.Equal(default, v.npcData);
        Assert.Equal(0, v.vehicleCoinValue);
        Assert.True(v.IsLevelMatched());
    }

    [Fact]
    public void The_ragdoll_switch_swaps_the_rig_and_the_animated_body()
    {
        var v = _s.AddPerson(Vector3.Zero);
        Assert.True(v.rigColliders.Length >= 1 + HumanoidRig.BodyCount, $"a person has its own collider and the rig's ({v.rigColliders.Length})");
        Assert.Same(v.mainCollider, v.rigColliders[0]);
        var own = v.GetComponent<Rigidbody>()!;

        // Index 0 is the person's own collider, which works opposite to the rig's: on while
        // standing, off while limp.
        Assert.All(v.rigColliders.Skip(1), c => Assert.False(c.Enabled));
        Assert.All(v.rigRigidbodies, rb => Assert.True(rb.IsKinematic));
        Assert.True(v.mainCollider!.Enabled && v.animator!.Enabled && own.UseGravity);

        v.DoRagdoll(true);
        Assert.All(v.rigColliders.Skip(1), c => Assert.True(c.Enabled));
        Assert.All(v.rigRigidbodies, rb => Assert.True(!rb.IsKinematic && rb.Drag == 0.5f && rb.AngularDrag == 0.95f));
        Assert.False(v.mainCollider.Enabled || v.animator.Enabled || own.UseGravity);
    }

    [Fact]
    public void The_partial_ragdoll_touches_only_the_colliders_past_the_sixth()
    {
        var v = _s.AddPerson(Vector3.Zero);
        v.DoRagdollPartial(true);
        // Colliders are compared by index: 0 to 5 must be off, the main one among them, and those
        // from 6 on must be on.
        Assert.Equal(Enumerable.Range(0, v.rigColliders.Length).Select(i => i >= 6), v.rigColliders.Select(c => c.Enabled));
        Assert.All(v.rigRigidbodies, rb => Assert.True(rb.IsKinematic));
        Assert.False(v.animator!.Enabled || v.GetComponent<Rigidbody>()!.UseGravity, "a person let go is neither animated nor pulled by its own body's gravity");
        v.DoRagdollPartial(false);
        Assert.True(v.mainCollider!.Enabled && v.animator.Enabled);
        Assert.All(v.rigColliders.Skip(6), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void A_blink_of_a_person_is_two_flashes()
    {
        var v = _s.AddPerson(Vector3.Zero);
        var seen = new List<Material?>();
        v.ShowBlinking();
        // Samples fall at about 0, 0.16, 0.32 and 0.48 s. The first is taken before any frame
        // runs, so the blink material has to be set within the call itself.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(v.skinnedMeshRenderer!.Material);
            PlayScene.RunSeconds(0.16);
        }
        Assert.Equal([v.blinkMAT, v.currentMAT, v.blinkMAT, v.currentMAT], seen);
    }
}
