/*
 * Checks how component lists are made and copied. The first test asks CopyFactories for a list of
 * each given type; the second instantiates a template and checks that the copy shares no list with
 * it.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Spawning;

/// <summary>The lists and dictionaries the game's components hold are made by code written at build time, not found at run time.</summary>
public class CopyFactoryTests
{
    public CopyFactoryTests() => World.Begin();

    [Theory]
    [InlineData(typeof(List<ItemSpawner>))]
    [InlineData(typeof(List<LootSpawner>))]
    [InlineData(typeof(List<Vehicle>))]
    [InlineData(typeof(List<PlayerHouseStruct>))]
    public void The_game_registers_a_factory_for_every_list_its_components_hold(Type listType)
    {
        var make = CopyFactories.ListOf(listType);
        Assert.True(make is not null, $"no factory was generated for {listType}");
        var list = make!(4);
        Assert.IsType(listType, list);
        // The argument 4 must not become a count: the new list starts empty.
        Assert.Empty(list);
    }

    [Fact]
    public void A_copied_manager_gets_lists_of_its_own()
    {
        var template = GameObject.CreateTemplate("Managers");
        var spawn = template.AddComponent<SpawnManager>();
        // The point is a child of the template, so instantiating copies it too and the copied list
        // must refer to that copy, found below as child 0.
        var point = new GameObject("Point", template.Transform).AddComponent<ItemSpawner>();
        spawn.spawnerList.Add(point);

        var copy = EngineObject.Instantiate(template).GetComponent<SpawnManager>()!;

        Assert.NotSame(spawn.spawnerList, copy.spawnerList);
        Assert.Same(copy.Transform.GetChild(0).GetComponent<ItemSpawner>(), Assert.Single(copy.spawnerList));
        Assert.NotSame(spawn.vehicles, copy.vehicles);
    }
}
