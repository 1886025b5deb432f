/*
 * Checks searches by type and the active state that decides what a search returns. The first case
 * keeps one list of what it made and compares each search with a slice of it, while objects are
 * added, destroyed and switched off. The second moves one child between parents and reads its
 * state after each change.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

public class FindTests
{
    public FindTests() => World.Begin();

    private class Animal : Component;

    private sealed class Dog : Animal;

    private sealed class Cat : Animal;

    private interface ISleeper;

    private sealed class Sloth : Animal, ISleeper;

    [Fact]
    public void Finding_by_type_gives_every_live_active_match_of_every_subtype_in_creation_order()
    {
        var made = new List<Animal>();
        // Dogs and cats take turns, so creation order differs from an order grouped by type:
        // made[0] is a dog, made[1] a cat.
        for (var i = 0; i < 4; i++)
        {
            made.Add(new GameObject("dog " + i).AddComponent<Dog>());
            made.Add(new GameObject("cat " + i).AddComponent<Cat>());
        }
        var world = World.Current;
        Assert.Equal(made, world.FindAll<Animal>());
        Assert.Same(made[0], world.FindFirst<Animal>());
        // No object implements the interface yet. Searching now matters, because whatever the
        // world remembers from this search must still let Sloth in later.
        Assert.Empty(world.FindAll<ISleeper>());

        // a type seen for the first time after a search is found by the next one
        var sloth = new GameObject("sloth").AddComponent<Sloth>();
        Assert.Equal([.. made, sloth], world.FindAll<Animal>());
        Assert.Equal([sloth], world.FindAll<ISleeper>());

        EngineObject.DestroyImmediate(made[0].GameObject);
        // made[0] is destroyed and made[1] only inactive. A plain search therefore skips two, and
        // one that includes inactive objects skips one.
        made[1].GameObject.SetActive(false);
        Assert.Equal(made.Skip(2).Append(sloth), world.FindAll<Animal>());
        Assert.Same(made[2], world.FindFirst<Animal>());
        Assert.Same(made[1], world.FindFirst<Cat>(includeInactive: true));
        Assert.Equal(made.Skip(1).Append(sloth), world.FindAll<Animal>(includeInactive: true));

        // after many objects are gone and the lists are compacted, the rest are still found
        for (var i = 0; i < 200; i++)
        {
            // Destroy waits for the end of the frame, so all 200 are still listed until the frames
            // below run.
            EngineObject.Destroy(new GameObject("brief " + i).AddComponent<Dog>().GameObject);
        }
        Frames.Run(2);
        Assert.Equal(made.Skip(2).Append(sloth), world.FindAll<Animal>());
        // Four dogs were made and the first destroyed, so three are left.
        Assert.Equal(made.Where(a => a is Dog).Skip(1), world.FindAll<Dog>());
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_switch_move_and_destroy_above_an_object()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var child = new GameObject("child", a.Transform);
        Assert.True(child.ActiveInHierarchy);

        // The child's own switch is never touched in this case; its state changes only through the
        // objects above it.
        a.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        child.Transform.SetParent(b.Transform);
        Assert.True(child.ActiveInHierarchy);
        b.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // With no parent, nothing above can hold it inactive.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        child.Transform.SetParent(b.Transform);
        b.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        EngineObject.DestroyImmediate(b);
        // Destroying the parent took the child with it, and a destroyed object reads as inactive.
        Assert.False(child.ActiveInHierarchy);

        var template = GameObject.CreateTemplate("t");
        Assert.False(template.ActiveInHierarchy);
        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.ActiveInHierarchy);
    }
}
