/*
 * Fixes what becomes of a manager's Instance when the manager is destroyed or a second copy
 * appears. The Managers table assigns a policy to a manager type, and the theories run once per
 * row, creating components by reflection and stepping one frame before they look. A further test
 * compares the table with the game's assembly, so a new manager must be given a row.
 */
using System.Reflection;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Game.Tests.Core;

public class ManagerInstanceTests : WorldTest
{
    /// <summary>
    /// The first two remove the second component, alone or with its GameObject. The last two leave
    /// both copies alive and differ in which one Instance returns.
    /// </summary>
    public enum SecondCopy { DestroysItself, DestroysItsObject, StaysUnused, TakesOver }

    /// <summary>Every manager of the game with what a second copy of it does.</summary>
    public static TheoryData<Type, SecondCopy> Managers => new()
    {
        { typeof(GameManager), SecondCopy.DestroysItself },
        { typeof(SplashScreenManager), SecondCopy.DestroysItsObject },
        { typeof(MenuManager), SecondCopy.DestroysItsObject },
        { typeof(EventManager), SecondCopy.StaysUnused },
        { typeof(ScreenVFXManager), SecondCopy.StaysUnused },
        { typeof(MusicManager), SecondCopy.TakesOver },
        { typeof(MainMenuSceneManager), SecondCopy.TakesOver },
        { typeof(MyInputManager), SecondCopy.TakesOver },
        { typeof(SequenceManager), SecondCopy.TakesOver },
        { typeof(VillageManager), SecondCopy.TakesOver },
        { typeof(DayNightManager), SecondCopy.TakesOver },
        { typeof(VillageUI), SecondCopy.TakesOver },
        { typeof(VillagePathfinder), SecondCopy.TakesOver },
        { typeof(CreationTool.CreationToolManager), SecondCopy.DestroysItsObject },
        { typeof(VillageDirectorManager), SecondCopy.TakesOver },
        { typeof(Tintara.Controllers.MeshPool), SecondCopy.DestroysItself },
        { typeof(ScoringManager), SecondCopy.TakesOver },
        { typeof(Vantor.Navigation.NodeManager), SecondCopy.StaysUnused },
    };

    // The base's slot: a manager may hide it behind an accessor of its own (the mesh pool makes one when asked).
    static Component InstanceOf(Type manager) =>
        (Component)typeof(Manager<>).MakeGenericType(manager).GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    /// <summary>
    /// Goes through the non-generic AddComponent because the type is known only at run time.
    /// </summary>
    static Component Create(Type manager, string name) => new GameObject(name).AddComponent(manager);

    [Theory]
    [MemberData(nameof(Managers))]
    public void ADestroyedManagersInstanceReadsNull(Type manager, SecondCopy _)
    {
        var first = Create(manager, "First");
        Assert.Same(first, InstanceOf(manager));

        EngineObject.Destroy(first.GameObject);
        // Destroy gets one frame to take effect before Instance is read.
        PlayerLoop.Step(1f / 60f);

        // Needs a real null reference; a destroyed object that merely converts to false would not
        // pass.
        Assert.Null(InstanceOf(manager));
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void ASecondCopyFollowsItsManagersPolicy(Type manager, SecondCopy policy)
    {
        var first = Create(manager, "First");
        var second = Create(manager, "Second");
        // Kept before the step, because the component may be gone afterwards while its object's
        // fate still has to be checked.
        var secondObject = second.GameObject;
        PlayerLoop.Step(1f / 60f);

        Assert.Same(policy == SecondCopy.TakesOver ? second : first, InstanceOf(manager));
        // The conversion to bool tells whether an engine object still lives. Whatever the policy,
        // the first copy survives.
        Assert.True(first);
        Assert.Equal(policy is SecondCopy.StaysUnused or SecondCopy.TakesOver, (bool)second);
        // With DestroysItself the component is gone but its object stays: second is false and
        // secondObject true.
        Assert.Equal(policy != SecondCopy.DestroysItsObject, (bool)secondObject);
    }

    [Fact]
    public void EveryManagerOfTheGameHasItsPolicyInTheTable()
    {
        var listed = Managers.Select(row => (Type)row[0]).ToHashSet();
        // Finds classes whose direct base is a closed Manager<T>; one deriving through a class in
        // between is not picked up.
        var managers = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Manager<>));
        Assert.All(managers, t => Assert.True(listed.Contains(t), $"{t.Name} is missing from the table of managers"));
    }

    [Fact]
    public void AReplacedManagerLeavingDoesNotClearItsSuccessor()
    {
        var first = Create(typeof(MusicManager), "First");
        var second = Create(typeof(MusicManager), "Second");

        // The first copy no longer holds the slot, so its teardown may clear Instance only if it
        // still points to itself.
        EngineObject.DestroyImmediate(first.GameObject);

        Assert.Same(second, MusicManager.Instance);
    }
}
