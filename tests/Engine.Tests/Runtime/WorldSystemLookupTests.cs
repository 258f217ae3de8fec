/*
 * Checks how systems are looked up per world. World.System asks the current world, makes the
 * system on first use and then hands back that same instance without allocating. World.Reset puts
 * a new world in place, while the earlier one still answers through GetSystem with its own
 * instances.
 */
namespace Engine.Tests.Runtime;

public class WorldSystemLookupTests : WorldTest
{
    sealed class Probe : IWorldSystem { }
    sealed class Other : IWorldSystem { }

    [Fact]
    public void LookingUpAMadeSystemAllocatesNothing()
    {
        // Making the system may allocate, so it happens before the byte count is taken.
        var made = World.System<Probe>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.Same(made, World.System<Probe>());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EachWorldAnswersWithItsOwnSystems()
    {
        var first = World.Current;
        var firstProbe = World.System<Probe>();
        Assert.False(first.HasSystem<Other>());
        var second = World.Reset();
        Assert.False(second.HasSystem<Probe>());
        var secondProbe = World.System<Probe>();
        Assert.NotSame(firstProbe, secondProbe);
        // Asked in turns, each world keeps giving its own.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(firstProbe, first.GetSystem<Probe>());
            Assert.Same(secondProbe, second.GetSystem<Probe>());
        }
        // GetSystem makes what is missing, whereas HasSystem only looks.
        var other = first.GetSystem<Other>();
        Assert.True(first.HasSystem<Other>());
        Assert.False(second.HasSystem<Other>());
        Assert.NotSame(other, second.GetSystem<Other>());
    }
}
