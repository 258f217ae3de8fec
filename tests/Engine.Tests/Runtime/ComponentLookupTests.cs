/*
 * Checks GetComponent against a plain scan while components are added and destroyed. PlainScan
 * gives the expected answer, and the generic call and the overload taking a Type are the two ways
 * of asking that must agree with it. The theory asks a few types to fill the kept answers, makes
 * one change and asks again. Two facts cover a destroy that waits for the frame's end and the
 * release of a destroyed component's memory, and the last test mixes changes and look-ups at
 * random.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests.Runtime;

/// <summary>
/// GetComponent keeps its last answers per object: after every change to the object's components each
/// look-up still gives what a plain scan of the components gives.
/// </summary>
public class ComponentLookupTests : WorldTest
{
    /// <summary>
    /// Coin and Gem share a base class and an interface, so adding or destroying one of them can
    /// change the answer for several asked types at once.
    /// </summary>
    interface IScored { }
    class Piece : Component { }
    sealed class Coin : Piece, IScored { }
    sealed class Gem : Piece, IScored { }
    sealed class Plain : Component { }

    /// <summary>
    /// No component can be a string, so that entry has null as its answer whatever the object
    /// holds.
    /// </summary>
    static readonly Type[] Asked = { typeof(Piece), typeof(Coin), typeof(Gem), typeof(Plain), typeof(IScored), typeof(Component), typeof(Transform), typeof(string) };
    // Fewer than an object keeps answers for, so every answer is still kept when the change comes.
    static readonly Type[] AskedFew = { typeof(Coin), typeof(Gem), typeof(Plain), typeof(IScored), typeof(Transform) };

    /// <summary>
    /// The first match in GetComponents order wins, destroyed components are skipped, and null
    /// means no match.
    /// </summary>
    static Component PlainScan(GameObject go, Type type) =>
        go.GetComponents<Component>().FirstOrDefault(c => type.IsInstanceOfType(c) && !c.IsDestroyed);

    /// <summary>
    /// A Type held in a variable cannot be a type argument, hence one arm per type. A type without
    /// an arm falls through to the string look-up, so a new entry in Asked needs its own arm here.
    /// </summary>
    static object Generic(GameObject go, Type type) => type switch
    {
        _ when type == typeof(Piece) => go.GetComponent<Piece>(),
        _ when type == typeof(Coin) => go.GetComponent<Coin>(),
        _ when type == typeof(Gem) => go.GetComponent<Gem>(),
        _ when type == typeof(Plain) => go.GetComponent<Plain>(),
        _ when type == typeof(IScored) => go.GetComponent<IScored>(),
        _ when type == typeof(Component) => go.GetComponent<Component>(),
        _ when type == typeof(Transform) => go.GetComponent<Transform>(),
        _ => go.GetComponent<string>(),
    };

    // One way of asking first, so a stale answer is not put right by the other way's look-up.
    static void AssertAnswers(GameObject go, bool genericFirst)
    {
        // Both ways are asked, in an order set by genericFirst: when true, pass 0 gives true ==
        // true and asks Generic, and pass 1 gives false == true and asks by Type. When false, the
        // two swap.
        for (int pass = 0; pass < 2; pass++)
            foreach (var type in AskedFew)
            {
                var expected = PlainScan(go, type);
                Assert.Same(expected, (pass == 0) == genericFirst ? Generic(go, type) : go.GetComponent(type));
            }
    }

    public enum Change { AddFirstOfKind, AddSecondOfKind, DestroyFirst, DestroyLast, DestroyedThenAddedAgain, DestroyObject, DestroyBareObject }

    [Theory]
    [InlineData(Change.AddFirstOfKind, true)]
    [InlineData(Change.AddFirstOfKind, false)]
    [InlineData(Change.AddSecondOfKind, true)]
    [InlineData(Change.DestroyFirst, true)]
    [InlineData(Change.DestroyFirst, false)]
    [InlineData(Change.DestroyLast, true)]
    [InlineData(Change.DestroyedThenAddedAgain, true)]
    [InlineData(Change.DestroyObject, true)]
    [InlineData(Change.DestroyBareObject, true)]
    [InlineData(Change.DestroyBareObject, false)]
    public void EachChangeOfTheComponentsGivesTheScansAnswer(Change change, bool genericFirst)
    {
        var go = new GameObject("thing");
        // The bare object gets no Coin, and the null then skips Plain as well, because a null
        // component converts to false.
        var coin = change == Change.DestroyBareObject ? null : go.AddComponent<Coin>();
        if (coin) go.AddComponent<Plain>();
        AssertAnswers(go, genericFirst);   // fills the kept answers, misses among them
        switch (change)
        {
            case Change.AddFirstOfKind: go.AddComponent<Gem>(); break;
            // The first Coin must remain the answer after this, as the scan returns the earliest
            // match.
            case Change.AddSecondOfKind: go.AddComponent<Coin>(); break;
            case Change.DestroyFirst: EngineObject.DestroyImmediate(coin); break;
            case Change.DestroyLast: EngineObject.DestroyImmediate(go.GetComponent<Plain>()); break;
            // The type is present before and after, but the answer must move from the destroyed
            // Coin to the new one.
            case Change.DestroyedThenAddedAgain: EngineObject.DestroyImmediate(coin); go.AddComponent<Coin>(); break;
            case Change.DestroyObject or Change.DestroyBareObject: EngineObject.DestroyImmediate(go); break;
        }
        AssertAnswers(go, genericFirst);
    }

    [Fact]
    public void ADestroyAtTheEndOfTheFrameIsSeenAfterIt()
    {
        var go = new GameObject("thing");
        var first = go.AddComponent<Coin>();
        var second = go.AddComponent<Coin>();
        Assert.Same(first, go.GetComponent<Coin>());
        EngineObject.Destroy(first);
        Assert.Same(first, go.GetComponent<Coin>());   // still there until the frame ends
        PlayerLoop.Step(0.01f);
        Assert.Same(second, go.GetComponent<Coin>());
    }

    /// <summary>
    /// Kept out of line so that the local reference to the coin ends with this method's stack
    /// frame. Inlined into the test, it could keep the coin reachable during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference<Coin> LookedUpThenDestroyed(GameObject go)
    {
        var coin = go.AddComponent<Coin>();
        Assert.Same(coin, go.GetComponent<Coin>());
        EngineObject.DestroyImmediate(coin);
        return new WeakReference<Coin>(coin);
    }

    [Fact]
    public void AComponentThatLeftIsNotKeptAliveByTheAnswers()
    {
        var go = new GameObject("thing");
        var gone = LookedUpThenDestroyed(go);
        PlayerLoop.Step(0.01f);   // the world lets go of it at the frame's end
        // The first collection finds unreachable objects, the wait lets their finalizers run, and
        // the second collection reclaims what only finalization still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _));
        Assert.Null(go.GetComponent<Coin>());
    }

    [Fact]
    public void RandomChangesAndLookUpsAgreeWithThePlainScan()
    {
        // The fixed seed repeats the same choices on a rerun, so a failing step can be reproduced.
        var rng = new Random(17);
        var objects = Enumerable.Range(0, 4).Select(i => new GameObject("o" + i)).ToList();
        Type[] added = { typeof(Coin), typeof(Gem), typeof(Plain) };
        for (int step = 0; step < 3000; step++)
        {
            var go = objects[rng.Next(objects.Count)];
            // Of ten rolls, 0 adds, 1 removes and 2 to 9 look up, so 3000 steps give roughly 300
            // adds, 300 removals and 2400 look-ups.
            int roll = rng.Next(10);
            if (roll == 0) go.AddComponent(added[rng.Next(added.Length)]);
            else if (roll == 1)
            {
                // The Transform is never picked for removal. The list can be empty, and indexing
                // it would then throw, hence the count check.
                var removable = go.GetComponents<Component>().Where(c => c is not Transform).ToList();
                if (removable.Count > 0) EngineObject.DestroyImmediate(removable[rng.Next(removable.Count)]);
            }
            else
            {
                // More kinds are asked than an object keeps answers for, so old answers make room too.
                var type = Asked[rng.Next(Asked.Length)];
                var expected = PlainScan(go, type);
                Assert.Same(expected, rng.Next(2) == 0 ? Generic(go, type) : go.GetComponent(type));
            }
        }
    }
}
