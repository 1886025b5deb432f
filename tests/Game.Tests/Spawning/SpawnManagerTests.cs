/*
 * Checks how people are put on spawn points, both at the start of a level and as replacements.
 * Generate runs the start-of-level routine to its end; InstantiateItem on the spawner asks for one
 * replacement, which may need some frames; InstantiateItem on a point tries that point at once.
 * Points called directly first need SetNPCValue, which the generation otherwise takes care of. The
 * results are read from the spawner's list of vehicles, the points' occupied flags and the world's
 * count of running routines.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Game.Tests.Spawning;

public class SpawnManagerTests
{
    /// <summary>
    /// Every kind the cases use except NONE, which stands for a point that makes nobody.
    /// </summary>
    private static readonly NPCItemType[] _allKinds =
        [NPCItemType.TWENTY_YEARS, NPCItemType.THIRTY_YEARS, NPCItemType.FOURTY_YEARS, NPCItemType.SHEIKH, NPCItemType.MOGUL];

    public SpawnManagerTests() => World.Begin();

    /// <summary>
    /// A level with a record for each kind. At the default chance of 100 % no attempt fails by its
    /// roll.
    /// </summary>
    private static LevelFixture WithAllKinds(int seed = 7, int percentage = 100)
    {
        var level = new LevelFixture(seed);
        foreach (var kind in _allKinds)
        {
            level.AddNpcKind(kind, percentage);
        }
        return level;
    }

    /// <summary>
    /// The heading wrapped around zero; callers comparing it with 180 take the absolute value,
    /// since half a turn may come out with either sign.
    /// </summary>
    private static float Heading(Transform t) => Rotations.Wrap(t.EulerAngles.Y);

    /// <summary>
    /// Several seeds give different draws of three out of five points, and the outcome must hold
    /// for each. The youngest kind is left out so that no chance roll is involved.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Three_attempts_over_five_free_points_put_three_people_on_three_points(int seed)
    {
        var level = WithAllKinds(seed);
        level.Spawner.spawnNumber = 3;
        // Lower than the number of attempts on purpose: three people still appear, while the
        // spawner's counter ends at 2.
        level.Spawner.maxSpawnNumber = 2;
        NPCItemType[] kinds = [NPCItemType.THIRTY_YEARS, NPCItemType.FOURTY_YEARS, NPCItemType.SHEIKH, NPCItemType.MOGUL, NPCItemType.THIRTY_YEARS];
        // Each point has its own X and Z, so the position of a person tells which point it belongs
        // to.
        var points = kinds.Select((k, i) => level.AddPoint(k, new Vector3(i * 10f, 0f, -i * 3f))).ToList();

        level.Generate();

        var people = level.Spawner.vehicles;
        Assert.Equal(3, people.Count);
        Assert.Equal(3, points.Count(p => p.isOccupied));
        Assert.Equal(3, people.Select(v => v.itemSpawner).Distinct().Count());
        foreach (var person in people)
        {
            var point = person.itemSpawner!;
            Assert.True(point.isOccupied);
            Assert.Equal(point.itemType, person.itemType);
            // The spawn places the root, and the Vehicle is on the body below it. The height is
            // left out here because it does not come from the point.
            var root = person.Transform.Parent!.Position;
            Assert.Equal(point.Transform.Position.X, root.X, 4);
            Assert.Equal(point.Transform.Position.Z, root.Z, 4);
        }
        Assert.Equal(2, level.Spawner.currentSpawnNumber);
    }

    /// <summary>
    /// Fifty direct calls on one point at the two certain chances: 0 % makes nobody and leaves the
    /// point free, 100 % makes 50 people.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 50)]
    public void A_point_of_the_youngest_kind_spawns_by_its_chance(int percentage, int expected)
    {
        var level = new LevelFixture();
        level.AddNpcKind(NPCItemType.TWENTY_YEARS, percentage);
        var point = level.AddPoint(NPCItemType.TWENTY_YEARS, Vector3.Zero);
        point.SetNPCValue();

        for (var i = 0; i < 50; i++)
        {
            // A direct call does not check whether the point is taken, which is why one point can
            // yield 50 people.
            point.InstantiateItem(level.Spawner);
        }

        Assert.Equal(expected, level.Spawner.vehicles.Count);
        Assert.Equal(expected > 0, point.isOccupied);
    }

    /// <summary>
    /// Two ways for a point to have nothing to create: its kind is NONE, or the world's list has no
    /// record for its kind. Both end quietly and leave the point free for others.
    /// </summary>
    [Fact]
    public void A_point_of_no_kind_and_a_kind_without_a_record_create_nothing()
    {
        var level = new LevelFixture();
        level.AddNpcKind(NPCItemType.THIRTY_YEARS);
        var none = level.AddPoint(NPCItemType.NONE, Vector3.Zero);
        var unlisted = level.AddPoint(NPCItemType.MOGUL, Vector3.One);
        none.SetNPCValue();
        unlisted.SetNPCValue();

        none.InstantiateItem(level.Spawner);
        unlisted.InstantiateItem(level.Spawner);

        Assert.Empty(level.Spawner.vehicles);
        Assert.False(none.isOccupied || unlisted.isOccupied);
    }

    /// <summary>
    /// The point's own height of 9 is replaced by 2.1. The templates are turned by 45 degrees, so a
    /// kind that is not turned south shows up with 45 and a turned one with 180.
    /// </summary>
    [Theory]
    [InlineData(NPCItemType.TWENTY_YEARS, true)]
    [InlineData(NPCItemType.THIRTY_YEARS, true)]
    [InlineData(NPCItemType.FOURTY_YEARS, false)]
    [InlineData(NPCItemType.SHEIKH, false)]
    [InlineData(NPCItemType.MOGUL, false)]
    public void People_stand_at_height_two_point_one_and_the_two_youngest_kinds_face_south(NPCItemType kind, bool turned)
    {
        var level = WithAllKinds();
        var point = level.AddPoint(kind, new Vector3(4f, 9f, -6f));
        level.Spawner.spawnNumber = 1;
        Frames.Step();

        level.Generate();

        var person = Assert.Single(level.Spawner.vehicles);
        var root = person.Transform.Parent!;
        Assert.Equal(new Vector3(4f, 2.1f, -6f), root.Position);
        Assert.Equal(turned ? 180f : 45f, MathF.Abs(Heading(root)), 3);
        Assert.True(MathF.Abs(root.EulerAngles.X) < 1f && MathF.Abs(Rotations.Wrap(root.EulerAngles.Z)) < 1f, "the person must stay upright");
        Assert.Same(point, person.itemSpawner);
    }

    [Fact]
    public void A_replacement_takes_the_kind_of_the_point_drawn_not_of_the_person_delivered()
    {
        var level = WithAllKinds();
        var mogulPoint = level.AddPoint(NPCItemType.MOGUL, new Vector3(5f, 0f, 5f));
        var thirtiesPoint = level.AddPoint(NPCItemType.THIRTY_YEARS, new Vector3(-5f, 0f, 5f));
        mogulPoint.SetNPCValue();
        thirtiesPoint.SetNPCValue();
        // Takes the mogul's point, so the one for the thirties is the only one left to draw.
        mogulPoint.InstantiateItem(level.Spawner);

        // Asks for a mogul, as after the delivery of one, and goes through Gameplay, which the
        // fixture has tied to the spawner. The kind passed in must not decide who comes.
        level.Gameplay.InstantiateItem((int)NPCItemType.MOGUL);
        Frames.Run(3);

        Assert.Equal(2, level.Spawner.vehicles.Count);
        // The list keeps spawn order, so the replacement is the second entry.
        var replacement = level.Spawner.vehicles[1];
        Assert.Equal(NPCItemType.THIRTY_YEARS, replacement.itemType);
        Assert.Same(thirtiesPoint, replacement.itemSpawner);
    }

    [Fact]
    public void A_replacement_with_every_point_taken_lets_frames_end_and_lands_once_a_point_frees_up()
    {
        var level = WithAllKinds();
        var a = level.AddPoint(NPCItemType.SHEIKH, new Vector3(1f, 0f, 0f));
        var b = level.AddPoint(NPCItemType.MOGUL, new Vector3(2f, 0f, 0f));
        level.Spawner.spawnNumber = 2;
        level.Generate();
        Assert.Equal(2, level.Spawner.vehicles.Count);

        level.Spawner.InstantiateItem();
        var before = Time.FrameCount;
        Frames.Run(30);
        // The waiting request must hand control back in each frame; a search that looped inside
        // one frame would never let these 30 end.
        Assert.Equal(before + 30, Time.FrameCount);
        Assert.Equal(2, level.Spawner.vehicles.Count);

        // the delivery of the person from b frees its point
        b.isOccupied = false;
        Frames.Run(3);

        // The flag was cleared by hand and nobody was removed, so the newcomer makes three.
        Assert.Equal(3, level.Spawner.vehicles.Count);
        Assert.Same(b, level.Spawner.vehicles[2].itemSpawner);
        Assert.True(a.isOccupied && b.isOccupied);
    }

    /// <summary>
    /// Ten attempts on two points: Generate itself fails if the routine has not ended within its
    /// frame limit, so this also covers attempts that find no free point.
    /// </summary>
    [Fact]
    public void The_generation_ends_once_every_point_is_taken_even_with_more_attempts_asked()
    {
        var level = WithAllKinds();
        level.AddPoint(NPCItemType.FOURTY_YEARS, Vector3.Zero);
        level.AddPoint(NPCItemType.SHEIKH, Vector3.UnitX);
        level.Spawner.spawnNumber = 10;

        level.Generate();

        Assert.Equal(2, level.Spawner.vehicles.Count);
    }

    [Fact]
    public void The_generation_fills_records_first_and_counts_a_failed_chance_as_an_attempt()
    {
        var level = WithAllKinds(percentage: 0);
        var young = level.AddPoint(NPCItemType.TWENTY_YEARS, Vector3.Zero);
        level.Spawner.spawnNumber = 5;

        level.Generate();

        // The record is there although nobody was made, so it was filled in independently of a
        // successful spawn.
        Assert.Equal(NPCItemType.TWENTY_YEARS, young.npcStruct.npcItemType);
        Assert.Empty(level.Spawner.vehicles);
        Assert.False(young.isOccupied);
        // the one person asked for after a start that made nobody cannot be made either: nothing keeps trying
        Frames.Run(10);
        Assert.Empty(level.Spawner.vehicles);
        Assert.Equal(0, World.Current.RoutineCount);
    }

    /// <summary>
    /// The single attempt may draw one of the two points of kind NONE and make nobody; the start
    /// then has to ask for one person more. Four seeds vary the draw, and the person must end up on
    /// the one usable point each time.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_start_whose_attempt_made_nobody_still_gets_its_one_person(int seed)
    {
        var level = WithAllKinds(seed);
        level.AddPoint(NPCItemType.NONE, Vector3.Zero);
        level.AddPoint(NPCItemType.NONE, Vector3.UnitX);
        var thirties = level.AddPoint(NPCItemType.THIRTY_YEARS, Vector3.UnitZ);
        level.Spawner.spawnNumber = 1;

        level.Generate();
        // The extra person is requested as a replacement, which may land some frames after the
        // generation has ended.
        Frames.Run(10);

        var person = Assert.Single(level.Spawner.vehicles);
        Assert.Same(thirties, person.itemSpawner);
        Assert.Equal(0, World.Current.RoutineCount);
    }

    /// <summary>
    /// A request waits when every point is taken, but ends when points are free and none of them
    /// can make anybody. Otherwise its routine would retry for as long as the mogul stands.
    /// </summary>
    [Theory]
    [InlineData(NPCItemType.TWENTY_YEARS)]
    [InlineData(NPCItemType.NONE)]
    [InlineData(NPCItemType.SHEIKH)]
    public void A_replacement_with_only_points_that_can_make_nobody_free_ends_and_the_next_one_lands_when_a_point_can(NPCItemType deadKind)
    {
        // the youngest kind at a chance of 0 %, a point of no kind, or a kind that the world has no record of
        var level = new LevelFixture();
        level.AddNpcKind(NPCItemType.TWENTY_YEARS, percentage: 0);
        level.AddNpcKind(NPCItemType.MOGUL);
        var mogul = level.AddPoint(NPCItemType.MOGUL, new Vector3(9f, 0f, 0f));
        level.AddPoint(deadKind, Vector3.Zero);
        level.AddPoint(deadKind, Vector3.UnitX);
        level.Spawner.spawnNumber = 1;
        level.Generate();
        Frames.Run(10);
        var person = Assert.Single(level.Spawner.vehicles);
        Assert.Same(mogul, person.itemSpawner);

        level.Spawner.InstantiateItem();
        Frames.Run(10);
        Assert.Equal(0, World.Current.RoutineCount);
        Assert.Single(level.Spawner.vehicles);

        // the mogul's delivery frees its point and asks again
        mogul.isOccupied = false;
        // The earlier request has ended and is not remembered, so freeing the point is not enough;
        // a new request has to be made.
        level.Spawner.InstantiateItem();
        Frames.Run(10);
        Assert.Equal(2, level.Spawner.vehicles.Count);
        Assert.Same(mogul, level.Spawner.vehicles[1].itemSpawner);
        Assert.Equal(0, World.Current.RoutineCount);
    }

    /// <summary>
    /// Adding A, B, A and removing A once leaves B, A: duplicates are kept and the earliest goes
    /// first. Removing C, which was never added, changes nothing.
    /// </summary>
    [Fact]
    public void The_live_list_keeps_spawn_order_and_removes_only_the_first_occurrence()
    {
        var level = new LevelFixture();
        var first = new GameObject("A").AddComponent<Vehicle>();
        var second = new GameObject("B").AddComponent<Vehicle>();
        level.Spawner.AddItem(first);
        level.Spawner.AddItem(second);
        level.Spawner.AddItem(first);

        level.Spawner.RemoveItem(first);
        level.Spawner.RemoveItem(new GameObject("C").AddComponent<Vehicle>());

        Assert.Equal([second, first], level.Spawner.vehicles);
    }

    /// <summary>
    /// The fixture has already made a spawner, so adding another must not redirect code that goes
    /// through Instance.
    /// </summary>
    [Fact]
    public void The_first_spawner_made_keeps_the_singleton()
    {
        var level = new LevelFixture();
        new GameObject("Second").AddComponent<SpawnManager>();

        Assert.Same(level.Spawner, SpawnManager.Instance);
    }
    /// <summary>
    /// The generation makes an attempt before it looks at the number asked for, so 0 and -3 both
    /// give one person. The second point is there to show that it stops after that.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_generation_asked_for_no_people_still_makes_its_first_attempt(int spawnNumber)
    {
        var level = WithAllKinds();
        level.AddPoint(NPCItemType.SHEIKH, Vector3.Zero);
        level.AddPoint(NPCItemType.MOGUL, Vector3.UnitX);
        level.Spawner.spawnNumber = spawnNumber;

        level.Generate();

        Assert.Single(level.Spawner.vehicles);
    }
}
