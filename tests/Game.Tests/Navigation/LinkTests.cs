/*
 * Tests which nodes a character can reach by jumping or falling, and the move lists built from
 * such links. Each test lays blocks, has Graph build nodes on top of them, and only then creates
 * the character and asks about nodes fetched with At. That order matters, since the nodes come
 * from the blocks present at the build. A block of height 1 at row 0 carries its nodes in row 1.
 */
using System.Numerics;
using Engine;
using Vantor.Navigation;

namespace Game.Tests.Navigation;

/// <summary>The path-following character's links over small sections of blocks: jumps, falls, and the move lists they make.</summary>
public class LinkTests : NavigationTest
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ALevelJumpCrossesOneMissingNodeButNotANodeBetween(bool nodeBetween, bool linked)
    {
        // Ground covers columns 0 to 2 and 4 to 9, so column 3 is the gap unless the extra block
        // fills it.
        Block(0, 0, 3, 1);
        if (nodeBetween) Block(3, 0, 1, 1);
        Block(4, 0, 6, 1);
        Graph(12, 6);
        var character = Character(new Vector2(2.5f, 1f));
        // A two-unit jump lands level two cells on.
        character.jumpDistance = 2f;
        // Makes sure the arc really offers the landing cell, so a missing link can only come from
        // the node between.
        Assert.Contains(new Vector2Int(2, 0), character.JumpCoords);

        var jumps = character.TestLink(NodeBehaviours.JumpRight, At(2, 1));

        Assert.Equal(linked, jumps.Contains(At(4, 1)));
    }

    [Fact]
    public void TheStandardJumpTestsItsLevelCellTwiceAndNeverItsOwnCell()
    {
        Block(0, 0, 3, 1);
        Block(5, 0, 6, 1);
        Block(3, 1, 1, 1);   // a block to land on one up
        Graph(12, 6);
        var character = Character(new Vector2(2.5f, 1f));
        Assert.Equal(new[] { new Vector2Int(0, 0), new(1, 1), new(2, 2), new(3, 1), new(3, 0), new(3, 0) }, character.JumpCoords);

        var right = character.TestLink(NodeBehaviours.JumpRight, At(2, 1));

        Assert.DoesNotContain(At(2, 1), right);
        // JumpCoords holds (3, 0) twice, and from (2, 1) both lead to (5, 1); the result keeps the
        // duplicate.
        Assert.Equal(2, right.Count(n => n == At(5, 1)));
        Assert.Single(right, n => n == At(3, 2));
        // Mirrored, the arc leads to (1, 2), (0, 3), (-1, 2) and (-1, 1), where there are no
        // nodes.
        Assert.Empty(character.TestLink(NodeBehaviours.JumpLeft, At(2, 1)));
    }

    [Theory]
    [InlineData(4, NodeBehaviours.FallRight, true)]    // the ledge's last node, over the drop
    [InlineData(2, NodeBehaviours.FallRight, false)]   // ground on both sides: no fall at all
    [InlineData(2, NodeBehaviours.FallLeft, false)]
    public void FallsStartOnlyFromAnEdge(int fromColumn, NodeBehaviours kind, bool reachesBelow)
    {
        Block(0, 0, 5, 3);
        Block(5, 0, 8, 1);
        Graph(14, 8);
        var character = Character(new Vector2(fromColumn + 0.5f, 3f));
        var from = At(fromColumn, 3);
        // Only column 4 has no ground beside it at ledge height, and falls depend on this flag.
        Assert.Equal(fromColumn == 4, from.isRightEdge);

        var falls = character.TestLink(kind, from);

        // The landing is one column over and two rows down from the ledge's end.
        Assert.Equal(reachesBelow, falls.Contains(At(5, 1)));
        if (!reachesBelow) Assert.Empty(falls);
    }

    [Fact]
    public void AMoveListStartsWithItsStartAtNoCostAndAWalkOfThreeCellsEndsAtThree()
    {
        Block(0, 0, 10, 1);
        Graph(12, 6);
        var character = Character(new Vector2(1.5f, 1f));

        var moves = character.GetPathToPoint(At(1, 1), At(4, 1));

        Assert.Equal(new[] { At(1, 1), At(2, 1), At(3, 1), At(4, 1) }, moves.Select(m => m.Next));
        Assert.Equal(new[] { NodeBehaviours.Nothing, NodeBehaviours.WalkRight, NodeBehaviours.WalkRight, NodeBehaviours.WalkRight }, moves.Select(m => m.Type));
        Assert.Equal(new[] { 0, 1, 2, 3 }, moves.Select(m => m.TimeUnits));
    }

    [Fact]
    public void ACharacterOnNoNodeWithNoneWithinReachHasNoPath()
    {
        Block(0, 0, 10, 1);
        Graph(12, 6);
        // The feet are three rows above the nodes at row 1; the result is an empty list, not null.
        var character = Character(new Vector2(5.5f, 4f));

        Assert.Empty(character.GetPathToPointFromCurrent(At(8, 1)));
    }
}
