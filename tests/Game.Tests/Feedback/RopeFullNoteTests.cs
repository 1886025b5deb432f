using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Feedback;

/// <summary>In Harbour Town the player has one rope: walking into a second ready person says so over its head.</summary>
public class RopeFullNoteTests
{
    private const double Dt = 1.0 / 60.0;

    [Fact]
    public void Walking_into_a_ready_person_with_the_one_rope_in_use_shows_why_over_the_players_head_until_a_moment_after()
    {
        RealScenes.Fresh(1);
        PlayerPrefs.SetInt("tut_show", 1);
        var input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        UIManager.Instance!.tapButton!.Press();
        Assert.True(Frames.RunUntil(() => SpawnManager.Instance!.vehicles.Count >= 2, 8, Dt), "people are placed");
        Frames.RunSeconds(1, Dt);
        var player = PlayerController.Instance!;
        var note = World.Current.FindAll<RopeFullNote>().Single();
        var people = SpawnManager.Instance!.vehicles.Take(2).ToList();
        var at = player.GetPlayerTrans().Position;

        // the first one, straight ahead, is roped
        Stand(people[0], at + new Vector3(0f, 0f, 2f));
        input.SetStick(new Vector2(0f, 1f));
        Assert.True(Frames.RunUntil(() => people[0].isAlreadyCollided, 2, Dt), "the first person is roped");
        input.SetStick(Vector2.Zero);
        Frames.RunSeconds(2, Dt);
        Assert.False(note.Showing);

        // the second one, to the right, is not: the one rope is in use
        var here = player.GetPlayerTrans().Position;
        Stand(people[1], here + new Vector3(2f, 0f, 0f));
        input.SetStick(new Vector2(1f, 0f));
        Assert.True(Frames.RunUntil(() => note.Showing, 2, Dt), "the note comes up");
        input.SetStick(Vector2.Zero);
        Frames.Step(Dt);

        Assert.False(people[1].isAlreadyCollided);
        Assert.Equal(1, player.attachedRopeCounter);
        Assert.Equal("1 rope in this world", note.title!.Value);
        // over the player on screen
        var head = Camera.Main!.WorldToScreenPoint(player.GetPlayerTrans().Position);
        var box = note.box!.GetCanvasRect();
        var canvas = note.canvas!;
        var centre = canvas.CanvasToScreen(box.Min + box.Size / 2f);
        Assert.True(MathF.Abs(centre.X - head.X) < 40f && centre.Y > head.Y, $"the note at {centre}, the player at {head}");

        // it stays while the player keeps touching, and goes a moment after the player steps away
        Frames.RunSeconds(1, Dt);
        Assert.True(note.Showing);
        input.SetStick(new Vector2(-1f, 0f));
        Frames.RunSeconds(0.4, Dt);
        input.SetStick(Vector2.Zero);
        Assert.True(Frames.RunUntil(() => !note.Showing, RopeFullNote.ShowSeconds + 0.2, Dt), "the note goes a moment after the last bump");
    }

    [Theory]
    [InlineData(1, "1 rope in this world")]
    [InlineData(3, "3 ropes in this world")]
    [InlineData(0, "No ropes in this world")]
    public void The_note_names_the_worlds_number_of_ropes(int ropes, string says) => Assert.Equal(says, RopeFullNote.Says(ropes));

    // a ready person standing at a point, as a spawn point places one
    private static void Stand(Vehicle person, Vector3 at)
    {
        person.Transform.Parent!.Position = new Vector3(at.X, NpcTemplates.SpawnHeight, at.Z);
        person.isReadyToAttach = true;
    }
}
