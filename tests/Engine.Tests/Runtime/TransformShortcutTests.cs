/*
 * Compares the transform's cached, shortcut-taking answers with a slow model that takes no
 * shortcuts. Plain rebuilds a world matrix from local values alone, and SameBits compares it with
 * the real one. One theory runs chosen chains of awkward numbers; another runs thousands of random
 * moves, reads and reparentings while Marked keeps a parallel record of versions, flags and
 * listener calls. The last test pins down the case of a child added under a branch that is already
 * marked.
 */
using System.Numerics;

namespace Engine.Tests.Runtime;

/// <summary>
/// A move stops at transforms that were marked and not read since, and a transform with unit scale and no
/// turn takes its world matrix without the full product. Both must answer exactly as the plain way: every
/// matrix bit for bit, every Version that changed or did not, every HasChanged, every listener call in order.
/// </summary>
public class TransformShortcutTests : WorldTest
{
    /// <summary>
    /// Values where arithmetic shortcuts show: zeros of both signs, 1e-40 below the normal float
    /// range, 3e38 that overflows when doubled, infinity, NaN, and decimals that have no exact
    /// binary form.
    /// </summary>
    static readonly float[] Coordinates =
        { 0f, -0f, 1f, -1.5f, 0.1f, 1e-40f, -1e-40f, 3e38f, -3e38f, 12345.678f, float.PositiveInfinity, float.NaN };

    /// <summary>
    /// The first four all compare equal to identity, but three carry a -0 that can change the sign
    /// of a zero in the product. The rest are real turns.
    /// </summary>
    static readonly Quaternion[] Turns =
    {
        Quaternion.Identity, new(-0f, 0f, 0f, 1f), new(0f, -0f, 0f, 1f), new(0f, 0f, -0f, 1f),
        Rotation.Z(90f), Rotation.Z(180f), Rotation.Z(-33f),
    };

    /// <summary>
    /// Only the first is a unit scale. The others flip, stretch, shrink or flatten with a -0, and
    /// so must not be treated as one.
    /// </summary>
    static readonly Vector3[] Scales =
    {
        Vector3.One, new(-1f, 1f, 1f), new(2f, 2f, 1f), new(1f, 1f, -0f), new(0.6f, 0.6f, 1f),
    };

    /// <summary>The world matrix as the full product of every transform up the chain.</summary>
    static Matrix4x4 Plain(Transform t)
    {
        // Scale, then turn, then move, in the row-vector order of System.Numerics, so a parent's
        // matrix goes on the right.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // The grouping matters: float products are not associative, so multiplying the chain in
        // another order could change the last bits. World matrices are never read here, which
        // keeps the model independent of the cache under test.
        return t.Parent == null ? local : local * Plain(t.Parent);
    }

    /// <summary>
    /// Compares bits because == calls 0 and -0 equal and calls NaN different from itself.
    /// </summary>
    static void SameBits(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                    $"{what}: M{r + 1}{c + 1} is {actual[r, c]}, the full product gives {expected[r, c]}");
    }

    static Transform Make(string name, Transform parent, Vector3 position, Vector3 scale, Quaternion turn)
    {
        var t = new GameObject(name).Transform;
        // Attached before the local values are set, and with false, so the values given are the
        // ones the transform ends up with.
        if (parent != null) t.SetParent(parent, false);
        t.LocalPosition = position;
        t.LocalScale = scale;
        t.LocalRotation = turn;
        return t;
    }

    /// <summary>
    /// Each row breaks a shortcut that merely adds positions. With the infinite parent, for
    /// example, the full product multiplies infinity by the zeros of the matrix and gives NaN,
    /// where a plain sum would give infinity. With the flipped parent, -0 times -1 gives +0.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Quaternion, Vector3> Chains() => new()
    {
        // name, parent position, parent scale, child turn, child position
        { "zeros of both signs", new Vector3(-0f, 0f, -0f), Vector3.One, Quaternion.Identity, new Vector3(-0f, -0f, 0f) },
        { "a sum that cancels", new Vector3(2.5f, -1f, 0f), Vector3.One, Quaternion.Identity, new Vector3(-2.5f, 1f, -0f) },
        { "a sum that overflows", new Vector3(3e38f, 1f, 0f), Vector3.One, Quaternion.Identity, new Vector3(3e38f, 0f, 0f) },
        { "an infinite parent", new Vector3(float.PositiveInfinity, 0f, 0f), Vector3.One, Quaternion.Identity, new Vector3(1f, 2f, 0f) },
        { "a flipped parent", new Vector3(4f, 1f, 0f), new Vector3(-1f, 1f, 1f), Quaternion.Identity, new Vector3(-0f, 0.5f, 0f) },
        { "a turn of -0", new Vector3(4f, 1f, 0f), Vector3.One, new Quaternion(0f, 0f, -0f, 1f), new Vector3(1f, -0f, 0f) },
        { "tiny values", new Vector3(1e-40f, -1e-40f, 0f), Vector3.One, Quaternion.Identity, new Vector3(-1e-40f, 1e-40f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void AnUnturnedUnscaledTransformHasTheBitsOfTheFullProduct(string name, Vector3 parentAt, Vector3 parentScale, Quaternion turn, Vector3 at)
    {
        var root = Make("root", null, parentAt, parentScale, Quaternion.Identity);
        var child = Make("child", root, at, Vector3.One, turn);
        var grandchild = Make("grandchild", child, new Vector3(-0f, 7f, -0f), Vector3.One, Quaternion.Identity);
        // The deepest transform is read first, while none of its ancestors' world matrices has
        // been asked for; they are then checked in turn.
        SameBits(Plain(grandchild), grandchild.LocalToWorldMatrix, name + ", grandchild");
        SameBits(Plain(child), child.LocalToWorldMatrix, name + ", child");
        SameBits(Plain(root), root.LocalToWorldMatrix, name + ", root");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomMovesReadsAndReparentingAnswerAsThePlainWay(int seed)
    {
        // A fixed seed makes a failure repeatable, and the messages carry the step number.
        var random = new Random(seed);
        const int Count = 14;
        var nodes = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            // Parents come only from nodes already made, so the starting forest has no cycles;
            // about a quarter of the nodes are roots.
            var parent = i > 0 && random.Next(4) > 0 ? nodes[random.Next(i)] : null;
            nodes[i] = Make("n" + i, parent, Vector3.Zero, Vector3.One, Quaternion.Identity);
        }
        int Id(Transform t) => Array.IndexOf(nodes, t);

        // The plain model: every move reaches the whole subtree, in sibling order.
        var marks = new long[Count];
        var changed = new bool[Count];
        var listeners = new int[Count];
        var expectedCalls = new List<int>();
        var calls = new List<int>();
        // Null until the node's version is first read, since there is nothing to compare with
        // before that.
        var seenVersion = new long?[Count];
        var seenMarks = new long[Count];
        // Taken from the real flags, because the setters called in Make may already have raised
        // them.
        for (int i = 0; i < Count; i++) changed[i] = nodes[i].HasChanged;

        // Calls the node's own listeners first, then goes down to the children in sibling order.
        // It reads Children as they are now, so it must run after a reparenting and not before.
        void Marked(Transform t)
        {
            int id = Id(t);
            for (int k = 0; k < listeners[id]; k++) expectedCalls.Add(id);
            marks[id]++;
            changed[id] = true;
            foreach (var c in t.Children) Marked(c);
        }

        // A third of the values are awkward ones; the others are quarters from -12.5 to 12.25,
        // which floats hold exactly.
        float Coordinate() => random.Next(3) == 0 ? Coordinates[random.Next(Coordinates.Length)] : random.Next(-50, 50) * 0.25f;

        for (int step = 0; step < 6000; step++)
        {
            var t = nodes[random.Next(Count)];
            int id = Id(t);
            switch (random.Next(12))
            {
                case 0:
                case 1:
                    // The model marks the subtree even if the new value equals the old, so a
                    // setter that returned early on equal values would fail the version check.
                    t.LocalPosition = new Vector3(Coordinate(), Coordinate(), random.Next(4) == 0 ? Coordinate() : 0f);
                    Marked(t);
                    break;
                case 2:
                    t.LocalRotation = Turns[random.Next(Turns.Length)];
                    Marked(t);
                    break;
                case 3:
                    t.LocalScale = Scales[random.Next(Scales.Length)];
                    Marked(t);
                    break;
                case 4:
                case 5:
                {
                    long v = t.Version;
                    if (seenVersion[id] is long before)
                    {
                        Assert.True(v >= before, $"step {step}: the version of n{id} went back");
                        // The version must grow exactly when there was a mark since the last read,
                        // but not once per mark: with 3 marks at the last read and 5 now, any
                        // larger version will do.
                        Assert.True((v == before) == (marks[id] == seenMarks[id]),
                            $"step {step}: n{id} was marked {marks[id] - seenMarks[id]} times since its version was read, and its version {(v == before ? "stayed" : "grew")}");
                    }
                    seenVersion[id] = v;
                    seenMarks[id] = marks[id];
                    break;
                }
                case 6:
                case 7:
                    // Reads are mixed in among the moves so that some moves meet transforms read
                    // since their last mark and others do not, which is where a move may stop
                    // early.
                    SameBits(Plain(t), t.LocalToWorldMatrix, $"step {step}, n{id}");
                    break;
                case 8:
                    Assert.Equal(changed[id], t.HasChanged);
                    if (random.Next(2) == 0)
                    {
                        // Only the caller lowers the flag. Doing so half the time leaves it raised
                        // over several moves in the other half.
                        t.HasChanged = false;
                        changed[id] = false;
                    }
                    break;
                case 9:
                    if (random.Next(3) == 0)
                    {
                        int who = id;
                        // Each subscription counts, so a node with two listeners must report its
                        // id twice for every mark.
                        t.PlacementChanged += () => calls.Add(who);
                        listeners[id]++;
                    }
                    else
                    {
                        var p = t.Parent;
                        var expected = p == null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, Plain(p));
                        var actual = t.Position;
                        // Only X and Y are compared here, again by bits.
                        Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y),
                            $"step {step}: n{id} is at {actual}, the plain way says {expected}");
                    }
                    break;
                case 10:
                {
                    var to = random.Next(4) == 0 ? null : nodes[random.Next(Count)];
                    // A target below t would close a loop, which SetParent refuses with an
                    // exception.
                    if (to != null && to.IsChildOf(t)) break;
                    // Worked out before the call, since the parent is changed afterwards. Setting
                    // the same parent again counts as no move, and a real change counts as one,
                    // whether or not the world position stays.
                    bool moves = to != t.Parent;
                    t.SetParent(to, random.Next(2) == 0);
                    if (moves) Marked(t);
                    break;
                }
                case 11:
                    // Reordering marks nothing, but it changes the order in which later moves
                    // reach the children, and so the expected listener calls.
                    t.SetSiblingIndex(random.Next(3));
                    break;
            }
        }
        // One list for the whole run, so a call that is missing, extra or out of order anywhere
        // fails here.
        Assert.Equal(expectedCalls, calls);
        for (int i = 0; i < Count; i++) SameBits(Plain(nodes[i]), nodes[i].LocalToWorldMatrix, $"the end, n{i}");
    }

    [Fact]
    public void AChildAddedUnderAnUntouchedBranchMovesWithIt()
    {
        var root = Make("root", null, Vector3.Zero, Vector3.One, Quaternion.Identity);
        var branch = Make("branch", root, Vector3.Zero, Vector3.One, Quaternion.Identity);
        root.LocalPosition = new Vector3(1f, 0f, 0f);
        root.LocalPosition = new Vector3(2f, 0f, 0f);   // nothing read the branch since it was marked
        var leaf = Make("leaf", null, Vector3.Zero, Vector3.One, Quaternion.Identity);
        long seen = leaf.Version;
        leaf.SetParent(branch, false);
        seen = leaf.Version;
        // The branch was marked twice and never read, so a move that stopped there on the old mark
        // would miss the leaf, which joined and was read afterwards.
        root.LocalPosition = new Vector3(3f, 0f, 0f);
        Assert.True(leaf.Version > seen);
        Assert.Equal(new Vector3(3f, 0f, 0f), leaf.Position);
    }
}
