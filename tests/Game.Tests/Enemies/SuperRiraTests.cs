/*
 * Covers a SuperRiraScript from where it may cling, through its turning line of sight, to its leap
 * across the arena. CheckIfPlacementValid finds the surface and sets the pose, and the sweep in
 * Search moves Target, which Launch uses to pick the velocity of FlyAttack. ThingsHitThisAttack
 * keeps a leap from punching anyone twice and is emptied on the return to Search. Many tests start
 * from one cell on the right wall, so the sight and the leap go left. The placement, sweep and
 * leap are first checked by themselves, then together with a hero in sight.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using E = EntityScript;
using HeroState = PlayerScript.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The SuperRira in the arena: where it clings, its sweep, its leap and its punches.</summary>
public class SuperRiraTests : EnemyArena
{
    /// <summary>A cell on the arena's right wall, its lower edge half a unit above the ground, at the hero's height.</summary>
    const float WallCellX = RightWall - 1f, WallCellY = GroundTop + 0.5f;

    static SuperRiraScript Rira(float x, float y) => Place<SuperRiraScript>(ClimberTemplates.SuperRiraPath, x, y, Facing.left);

    /// <summary>
    /// Gives null while the machine has no state, so a comparison with a state name fails instead
    /// of throwing.
    /// </summary>
    static string StateOf(E toy) => toy.stateMachine.currentstate?.GetType().Name;

    /// <summary>The arena around a cell for the placement table, the cell's lower-left corner returned.</summary>
    static Vector2 Surroundings(string place)
    {
        // Each case may build blocks as well as return a corner, so this has to run before the
        // Rira is placed and its cell is checked.
        switch (place)
        {
            case "right wall":
                return new Vector2(WallCellX, WallCellY);
            case "right wall, cell not free":
                // The pebble lies inside the one-unit cell, from 0.2 to 0.3 across and 0.4 to 0.6
                // up, so the wall is still found while the space is no longer free.
                Block(WallCellX + 0.2f, WallCellY + 0.4f, 0.1f, 0.2f, name: "pebble");
                return new Vector2(WallCellX, WallCellY);
            case "open air":
                return new Vector2(20f, 8f);
            case "walls both sides":
                // The posts cover x 14 to 15 and 16 to 17, which leaves a gap exactly one cell
                // wide with a wall on both sides.
                Block(14f, GroundTop, 1f, 6f, name: "left post");
                Block(16f, GroundTop, 1f, 6f, name: "right post");
                return new Vector2(15f, 3f);
            case "floor and wall":
                return new Vector2(WallCellX, GroundTop);
            case "floor and ceiling":
                // Its lower edge is one unit above the ground, so a cell on the ground touches
                // floor and ceiling at once.
                Block(10f, GroundTop + 1f, 3f, 1f, name: "low roof");
                return new Vector2(11f, GroundTop);
            default:
                throw new ArgumentException(place);
        }
    }

    /// <summary>
    /// castX and castY are the expected look, pointing away from the surface: (-1, 0) from the
    /// right wall and (0, -1) from a ceiling. With two surfaces present they show which check had
    /// the last word.
    /// </summary>
    [Theory]
    [InlineData("right wall", true, -1f, 0f, Facing.left, 0f)]
    [InlineData("right wall, cell not free", false, -1f, 0f, Facing.left, 0f)]   // a side check alone
    [InlineData("open air", false, 0f, 0f, Facing.left, 0f)]                     // the free-space check alone
    [InlineData("walls both sides", true, -1f, 0f, Facing.right, 0f)]            // the right wall, facing the way the wall check turned it
    [InlineData("floor and wall", true, -1f, 0f, Facing.left, 0f)]               // the wall check comes after the floor's
    [InlineData("floor and ceiling", true, 0f, -1f, Facing.left, 90f)]           // the ceiling's check comes after the floor's
    public void ThePlacementNeedsASideAndFreeSpaceAndTheLastSideCheckDecides(string place, bool valid, float castX, float castY, Facing facing, float turn)
    {
        var cell = Surroundings(place);
        var rira = Rira(cell.X, cell.Y);
        Steps(2);

        // The call also sets directionCast, the facing and the turn of the sprite, so it must come
        // before they are read.
        Assert.Equal(valid, rira.CheckIfPlacementValid());
        // The open-air row has no surface; its zero cast marks that there is no pose to compare.
        if (castX == 0f && castY == 0f) return;
        Assert.Equal(new Vector2(castX, castY), rira.directionCast);
        Assert.Equal(facing, rira.currentFacing);
        Near(turn, Signed(rira.spriteParent.EulerAngles.Z));
    }

    [Theory]
    [InlineData("ceiling", 90f, -1f, 0.5f, 0f)]
    [InlineData("floor", -90f, 1f, 0.5f, 1f)]
    [InlineData("left wall", 0f, 1f, 1f, 0.5f)]
    public void EachSideSetsTheLookTheTurnAndTheFiguresPose(string side, float turn, float figureY, float castX, float castY)
    {
        // Ceiling and floor cells lie out in the middle, away from the walls, so each touches a
        // single surface.
        Vector2 cell = side switch
        {
            "ceiling" => new Vector2(20f, 6f),
            "floor" => new Vector2(20f, GroundTop),
            _ => new Vector2(LeftWall, 4f),
        };
        // Its lower edge at y 7 meets the top of the cell that starts at y 6.
        if (side == "ceiling") Block(18f, 7f, 5f, 1f, name: "ceiling");
        var rira = Rira(cell.X, cell.Y);
        Steps(2);

        Assert.True(rira.CheckIfPlacementValid());
        Near(turn, Signed(rira.spriteParent.EulerAngles.Z));
        Assert.Equal(figureY, rira.mySkeleton.Skeleton.ScaleY);
        // Measured from the cell's lower-left corner, these points lie in the middle of the side
        // opposite the surface: (0.5, 0) under a ceiling, (0.5, 1) over a floor, (1, 0.5) beside
        // the left wall.
        Assert.Equal(new Vector2(castX, castY), new Vector2(rira.castXAdjust, rira.castYAdjust));
        Assert.Equal(side == "left wall", rira.originallyAttached);
        Assert.Equal(side == "left wall" ? Facing.right : Facing.left, rira.currentFacing);
        Assert.Equal(cell, rira.originalLocation);
    }

    /// <summary>
    /// Brings an angle from 0 to 360 into the range above -180 up to 180, so 315 becomes -45 and
    /// can be compared with a negative turn; 180 itself stays.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]       // within a unit on both axes: no speed at all
    [InlineData(0.99f, 3f, 0f, 1f)]        // within a unit across: straight up
    [InlineData(-3f, 0.2f, -1f, 0f)]       // straight across
    [InlineData(2f, -2f, 1f, -1f)]         // diagonal
    [InlineData(1f, -1f, 1f, -1f)]         // a whole unit counts
    public void TheLeapTakesTheFullSpeedOnEachAxisWhereTheAimLiesAUnitOrMoreAway(float dx, float dy, float sx, float sy)
    {
        var rira = Rira(WallCellX, WallCellY);
        Steps(2);
        var centre = rira.GetWorldCenter();
        // The aim point is set by hand, relative to the centre, in place of the sweep; Launch
        // works out the velocity from it.
        rira.Target.Position = new Vector3(centre.X + dx, centre.Y + dy, 0f);

        rira.Launch();

        var speed = rira.myMS.activatedSpeed;
        // The axes are judged separately and the result is not scaled to a common length: an aim
        // of (2, -2) gives the full X speed and the full downward Y speed together, while 0.99
        // across gives none.
        Assert.Equal(new Vector2(sx * speed.X, sy * speed.Y), rira.myVelocity);
        Assert.True(rira.myMS.Enabled);
    }

    [Fact]
    public void TheSweepGoesOutAndBackOneStepEachIntervalAndKeepsItsDirectionAcrossResets()
    {
        var rira = Rira(WallCellX, WallCellY);
        Play();
        var angles = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // Just over one interval, so each pass of the loop sees one turn. The extra adds up to
            // only 0.06 s over six passes.
            Wait(rira.TimeBetweenSightRotations + 0.01f);
            angles.Add(MathF.Round(Signed(rira.LineOfSight.Transform.LocalEulerAngles.Z)));
        }
        float a = rira.RotationAmount;
        Assert.Equal(new[] { a, 0f, -a, 0f, a, 0f }.Select(MathF.Abs), angles.Select(MathF.Abs));
        // Multiplying by the first sign makes the pattern independent of the starting direction:
        // -a, 0, a also becomes 1, 0, -1.
        Assert.Equal(new[] { 1f, 0f, -1f, 0f, 1f, 0f }, angles.Select(v => (float)MathF.Sign(v) * MathF.Sign(angles[0])));

        int direction = rira.RotationDirection;
        // The reset puts the sight back to level but leaves RotationDirection alone, so the next
        // sweep goes on the way it was heading.
        EnterLevelBuildMode();
        Steps(1);
        Assert.Equal(0f, Signed(rira.LineOfSight.Transform.LocalEulerAngles.Z), 3);
        Assert.Equal(direction, rira.RotationDirection);
    }

    [Fact]
    public void ALongSweepStillTurnsBackAtItsEnds()
    {
        var rira = Rira(WallCellX, WallCellY);
        Play();
        float widest = 0f;
        // Repeated this often, a small error in each turn would add up; the widest angle must
        // still be RotationAmount, neither beyond it nor short of it.
        for (int i = 0; i < 400; i++)
        {
            Wait(rira.TimeBetweenSightRotations + 0.01f);
            widest = MathF.Max(widest, MathF.Abs(Signed(rira.LineOfSight.Transform.LocalEulerAngles.Z)));
        }
        Near(rira.RotationAmount, widest, 0.01f);
    }

    [Fact]
    public void TheSweepTurnsTheAimPointAndTheDetectionShapeWithTheSight()
    {
        var rira = Rira(WallCellX, WallCellY);
        Play();
        var centre = rira.GetWorldCenter();
        var shape = rira._MechanicOverlap.DetectionCollisionShape;
        Near(centre.Y, rira.Target.Position.Y, 0.01f);
        Wait(rira.TimeBetweenSightRotations + 0.01f);

        // The height of the end of a line of SightLength turned by RotationAmount. A length of 10
        // turned by 30 degrees, for instance, ends 5 units up or down.
        float expected = EnemyFigures.SightLength * MathF.Sin(rira.RotationAmount * MathF.PI / 180f);
        Near(expected, MathF.Abs(rira.Target.Position.Y - centre.Y), 0.02f);
        // The aim has swung up or down but still lies well to the left, away from the wall it
        // clings to.
        Assert.True(rira.Target.Position.X < centre.X - 6f);
        // The shape the hero is detected with has to follow the sight, or the Rira would leap at a
        // hero it is no longer looking at.
        Assert.True(MathF.Abs(shape.Bounds.Center.Y - centre.Y) > 0.5f);
    }

    [Fact]
    public void TheHeroInSightSetsOffALeapThatPunchesItOnceAndClingsToTheFarWall()
    {
        var hero = SpawnHero(32f);
        var rira = Rira(WallCellX, WallCellY);
        Play();
        int health = hero.myHealth.currentHealth;

        Assert.True(Until(() => StateOf(rira) == nameof(SuperRiraScript.FlyAttack), 1f));
        // The sight is still level when it meets the hero, so the leap has no vertical speed.
        Assert.Equal(new Vector2(-rira.myMS.activatedSpeed.X, 0f), rira.myVelocity);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rira.TempSprite.Color);
        // The sight is off during the leap, so it cannot set off another one on the way.
        Assert.False(rira.LineOfSight.Enabled);

        Assert.True(Until(() => rira.ThingsHitThisAttack.Contains(hero), 1f));
        Assert.Equal(HeroState.Bop, hero._CurrentState);
        Assert.True(hero.myVelocity.Y > 0f);

        Assert.True(Until(() => StateOf(rira) == nameof(SuperRiraScript.Search), 4f));
        // Ending this far left shows that the punch did not stop the leap; it crossed the arena
        // and turned to face right on the far wall.
        Assert.True(rira.Transform.Position.X < 5f, $"clung at {rira.Transform.Position.X}");
        Assert.Equal(Facing.right, rira.currentFacing);
        // The damage comes some time after the punch, so the wait lets it arrive and would also
        // reveal a second one.
        Wait(1f);
        Assert.Equal(health - 1, hero.myHealth.currentHealth);
    }

    [Fact]
    public void TheHeroTakesOnePointAndAOneSecondStunHalfASecondAfterThePunch()
    {
        var hero = SpawnHero(32f);
        var rira = Rira(WallCellX, WallCellY);
        Play();
        int health = hero.myHealth.currentHealth;
        Assert.True(Until(() => rira.ThingsHitThisAttack.Contains(hero), 2f));
        float punched = PausableTime.PausableTimeElapsed;

        Assert.True(Until(() => hero.myHealth.currentHealth < health, 1f));
        // The punch only bounces the hero; the point of health and the stun follow half a second
        // later. The tolerance allows for both moments being seen at the end of a step.
        Near(0.5f, PausableTime.PausableTimeElapsed - punched, 1.5f * StepSeconds);
        Assert.Equal(health - 1, hero.myHealth.currentHealth);
        Assert.Equal(HeroState.Stun, hero._CurrentState);
        float stunned = PausableTime.PausableTimeElapsed;

        Assert.True(Until(() => hero._CurrentState != HeroState.Stun, 2f));
        // The stun's own length, measured from the moment the health dropped and not from the
        // punch.
        Near(1f, PausableTime.PausableTimeElapsed - stunned, 2.5f * StepSeconds);
        Assert.Equal(health - 1, hero.myHealth.currentHealth);
    }

    [Fact]
    public void EachEntityIsPunchedOncePerLeapAndANewLeapStartsAfresh()
    {
        SpawnHero(31.8f);
        var rira = Rira(WallCellX, WallCellY);
        var dovi = Dovi(DoviType.Normal, 35f);
        // Without a walking speed it stays at x 35, in the path of the leap.
        dovi.myMS.moveSpeed = Vector2.Zero;
        Play();

        Assert.True(Until(() => rira.ThingsHitThisAttack.Contains(dovi), 2f));
        int punches = 0;
        // Starts from the speed the first punch gave, so that punch is not counted. Another would
        // show as a rise of more than 1 within one step, while falling and landing do not.
        float lastUp = dovi.myVelocity.Y;
        for (int i = 0; i < StepsFor(1f) && StateOf(rira) == nameof(SuperRiraScript.FlyAttack); i++)
        {
            Steps(1);
            // A fresh kick upward, not the stop of its landing.
            if (dovi.myVelocity.Y > 1f && dovi.myVelocity.Y > lastUp + 1f) punches++;
            lastUp = dovi.myVelocity.Y;
        }
        Assert.Equal(0, punches);
        Assert.Single(rira.ThingsHitThisAttack, (EntityScript)dovi);

        // Search is what empties the list, so anyone punched in this leap can be punched again in
        // the next.
        rira.stateMachine.ChangeState(typeof(SuperRiraScript.Search), false);
        Assert.Empty(rira.ThingsHitThisAttack);
    }

    [Fact]
    public void AStunOrStopDuringTheLeapChangesNothingButDuringTheSearchItStuns()
    {
        var rira = Rira(WallCellX, WallCellY);
        Play();
        // Done before a hero exists, so the Rira is surely searching and not leaping. Here the
        // stun takes hold, and it finds its way back to Search.
        rira.SetStun(null, DamageTypes.Normal, false, 0f);
        Assert.Equal(nameof(E.Stun), StateOf(rira));
        Assert.True(Until(() => StateOf(rira) == nameof(SuperRiraScript.Search), 3f));

        SpawnHero(32f);
        Assert.True(Until(() => StateOf(rira) == nameof(SuperRiraScript.FlyAttack), 2f));
        var velocity = rira.myVelocity;
        // Both calls are made in mid-leap and must leave the state alone. The velocity is compared
        // after another step, as a stop might otherwise show only then.
        rira.SetStun(null, DamageTypes.Normal, false, 0f);
        rira.StopEntity();
        Assert.Equal(nameof(SuperRiraScript.FlyAttack), StateOf(rira));
        Assert.False(rira.IsStunned);
        Steps(1);
        Assert.Equal(velocity, rira.myVelocity);
    }

    [Fact]
    public void KnockedAwayItFallsAndStopsWhereItMeetsTheGround()
    {
        // Two units higher on the wall than in the other tests, so there is room to fall.
        var rira = Rira(WallCellX, WallCellY + 2f);
        Play();
        // The force switches it to Thrown and turns gravity on; the velocity is then set outright
        // so that the throw is the same each time.
        rira.ForceApplied(new Vector2(-3f, 0f), null, false);
        rira.SetVelocity(new Vector2(-3f, 0f));
        Assert.Equal(nameof(SuperRiraScript.Thrown), StateOf(rira));
        Assert.True(rira.gravityEnabled);

        Assert.True(Until(() => StateOf(rira) == nameof(SuperRiraScript.Search), 3f));
        // Gravity goes off again once it clings, or it could not hold on to a wall or ceiling.
        Assert.False(rira.gravityEnabled);
        // Close to the ground, so what caught it was the floor and not a wall on the way.
        Assert.True(rira.Transform.Position.Y < GroundTop + 0.3f, $"at {rira.Transform.Position.Y}");
    }

    /// <summary>Steps until the condition holds (or the time runs out); true when it did.</summary>
    static bool Until(Func<bool> condition, float seconds)
    {
        // The condition is tested before each step, so one that already holds costs no time, and
        // once more after the last step so that its effect still counts.
        for (int i = 0; i < StepsFor(seconds); i++)
        {
            if (condition()) return true;
            Steps(1);
        }
        return condition();
    }
}
