/*
 * Checks which systems a world disposes when it ends. Three drawers differ only in how they sit in
 * the world's list: added with disposeWithWorld, added without it, and added with it but removed
 * again. Each records its own Dispose call, so the flags read after world.Dispose tell them apart.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

public class SystemListTests
{
    private sealed class Drawer : IFrameDrawer, IDisposable
    {
        public bool Disposed;

        public void Draw()
        {
        }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_system_the_world_made_for_itself_goes_with_the_world_and_one_that_outlives_it_is_left_to_its_owner()
    {
        var world = World.Begin();
        // who disposes each of them is what this looks at
#pragma warning disable CA2000
        var made = world.Systems.Add(new Drawer(), disposeWithWorld: true);
        var window = world.Systems.Add(new Drawer());
        var removed = world.Systems.Add(new Drawer(), disposeWithWorld: true);
#pragma warning restore CA2000
        world.Systems.Remove(removed);

        world.Dispose();

        Assert.True(made.Disposed);
        Assert.False(window.Disposed, "the window is disposed by whoever opened it, after the worlds it served");
        Assert.False(removed.Disposed, "a system taken out of the list is no longer the world's");
        // The undisposed window drawer is gone from the list as well, so a disposed world finds
        // none.
        Assert.Null(world.Systems.Get<Drawer>());
    }
}
