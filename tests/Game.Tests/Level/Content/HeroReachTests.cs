/*
 * Runs the reach search over small maps drawn as text rows and asks whether a goal cell was
 * reached. Rows are listed from the top down, so the last one is row 0 and a hero on it stands in
 * row 1. Each check builds its own HeroReach, whose constructor does the whole search before
 * Reaches or Touches is asked.
 */
namespace Game.Tests.Level.Content;

/// <summary>The reach search's jumps, falls and walls against the hero's tuned jump (about 3.3 cells up) and run.</summary>
public class HeroReachTests : WorldTest
{
    static bool Reaches(int goalX, int goalY, params string[] rows) => ReachesFrom((1, 1), (goalX, goalY), rows);

    static bool ReachesFrom((int, int) start, (int, int) goal, params string[] rows) => new HeroReach(new SectionCells(rows), start).Reaches(goal);

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void AGapIsJumpedUpToTheHerosReach(int gap, bool reached)
    {
        // Pits have no bottom, so a jump that falls short is lost. With a gap of 2 the far bank is
        // columns 5 to 7 and the goal is column 6.
        string top = ".." + new string('.', gap) + "...";
        string floor = "###" + new string('.', gap) + "###";
        Assert.Equal(reached, Reaches(3 + gap + 1, 1, top, top, top, top, floor));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void AStepIsClimbedUpToTheJumpsHeight(int height, bool reached)
    {
        var rows = new List<string>();
        for (int i = 0; i < 3; i++) rows.Add("........");
        for (int i = 0; i < height; i++) rows.Add(".....###");
        rows.Add("########");
        Assert.Equal(reached, Reaches(6, 1 + height, rows.ToArray()));
    }

    /// <summary>A cell over the floor the hero walks is touched by its head up to the top of its jump (about 4.7 units up).</summary>
    [Theory]
    [InlineData(4, 1, true)]
    [InlineData(5, 1, true)]
    [InlineData(6, 4, true)]
    [InlineData(6, 5, false)]
    [InlineData(9, 1, false)]
    public void ACellIsTouchedUpToTheJumpsTopBesideWhereTheHeroStands(int x, int up, bool touched)
    {
        // The floor ends at column 5, so column 6 is touched only from the column beside it. With
        // feet at 1 and a touch height of about 4.7, row 5 is touched and row 6 is not.
        var reach = new HeroReach(new SectionCells("........", "........", "........", "........", "........", "........", "........", "######.."), (1, 1));
        Assert.Equal(touched, reach.Touches((x, 1 + up)));
    }

    [Fact]
    public void ABlockAtTheFootOfAWallTooHighToJumpLiftsTheHeroOverIt()
    {
        // The wall is four cells high. A block at its foot raises the take-off to row 2, leaving
        // three cells to climb.
        var cells = new SectionCells("........", "........", "........", ".....###", ".....###", ".....###", ".....###", "########");
        Assert.False(new HeroReach(cells, (1, 1)).Reaches((6, 5)));
        cells.Fill(4, 1);
        Assert.True(new HeroReach(cells, (1, 1)).Reaches((6, 5)));
    }

    [Fact]
    public void APlankIsJumpedThroughFromBelowAndStoodOn()
    {
        Assert.True(Reaches(2, 4, "......", "......", "..==..", "......", "......", "######"));
    }

    [Fact]
    public void ALowCeilingCutsTheJumpShort()
    {
        // The step is three high, which an open jump clears, but the ceiling at 5 stops a 1.4 tall
        // hero with its feet near 3.6, below the step's top at 4.
        Assert.False(Reaches(6, 4, "########", "........", ".....###", ".....###", ".....###", "########"));
    }

    [Fact]
    public void ADropIsWalkedOffAndFallen()
    {
        Assert.True(ReachesFrom((1, 3), (6, 1), "........", "........", "........", "####....", "####....", "########"));
    }
}
