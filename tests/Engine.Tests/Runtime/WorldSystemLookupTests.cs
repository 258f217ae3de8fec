namespace Engine.Tests.Runtime;

public class WorldSystemLookupTests : WorldTest
{
    sealed class Probe : IWorldSystem { }

    [Fact]
    public void LookingUpAMadeSystemAllocatesNothing()
    {
        var made = World.System<Probe>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.Same(made, World.System<Probe>());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
