/*
 * Guards the order in which systems run within a frame. Phases pairs a phase's interface with the
 * FrameOrder table holding its constants, and reflection finds the systems that implement the
 * interface. One test ties the systems to the constants, the other checks the constants
 * themselves, so a new system needs a constant of its own in its phase's table.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.Core;

public class FrameOrderTests : WorldTest
{
    static readonly (Type phase, Type table)[] Phases =
    {
        (typeof(IEarlyUpdateSystem), typeof(FrameOrder.Early)),
        (typeof(IFixedStepSystem), typeof(FrameOrder.Fixed)),
        (typeof(IUpdateSystem), typeof(FrameOrder.Update)),
        (typeof(IRenderSystem), typeof(FrameOrder.Render)),
    };

    /// <summary>
    /// Looks through both the engine's and the game's assembly, because systems of either share the
    /// same phases.
    /// </summary>
    static IEnumerable<Type> SystemsOf(Type phase) =>
        new[] { typeof(World).Assembly, typeof(Vantor.Managers.GameManager).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => phase.IsAssignableFrom(t) && t.IsClass && !t.IsAbstract);

    // The systems' Order properties only return their table's constant, so no constructor needs to run.
    static int OrderOf(Type system) => ((IWorldSystem)RuntimeHelpers.GetUninitializedObject(system)).Order;

    /// <summary>
    /// Reads only const fields, and they must be int for the cast to work. The set drops
    /// duplicates.
    /// </summary>
    static HashSet<int> TableOf(Type table) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (int)f.GetRawConstantValue()).ToHashSet();

    [Fact]
    public void EverySystemOfAPhaseTakesItsOwnPlaceFromTheFrameOrderTable()
    {
        foreach (var (phase, table) in Phases)
        {
            var places = TableOf(table);
            var systems = SystemsOf(phase).ToList();
            Assert.NotEmpty(systems);
            foreach (var system in systems)
                Assert.True(places.Contains(OrderOf(system)), $"{system.Name} runs at {OrderOf(system)}, not a place of FrameOrder.{table.Name}");
            // Two systems at one place would have no defined order between them; the joined names
            // tell which ones collide.
            var shared = systems.GroupBy(OrderOf).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(t => t.Name)));
            Assert.Empty(shared);
        }
    }

    [Fact]
    public void NoTwoPlacesOfAPhaseAreEqualAndNoneIsTheDefault()
    {
        foreach (var (_, table) in Phases)
        {
            int constants = table.GetFields(BindingFlags.Public | BindingFlags.Static).Count(f => f.IsLiteral);
            var places = TableOf(table);
            // Equal constants collapse in the set: three fields with the values 10, 20 and 20 give
            // 3 against 2.
            Assert.Equal(constants, places.Count);
            // Zero is what an int reads when nobody set it, so it may not serve as a real place.
            Assert.DoesNotContain(0, places);
        }
    }
}
