using System.Numerics;
using S = GrabberScript_PREV.StateMachineState;

namespace Game.Tests.Enemies;

/// <summary>The older grabber in the arena: it comes down whole, stops at a floor, holds the hero for good, sounds as it leaves patrol.</summary>
public class GrabberPrevTests : EnemyArena
{
    const float Height = 6.5f;

    static GrabberScript_PREV Grabber(float x)
    {
        var grabber = Place<GrabberScript_PREV>(GrabberTemplates.GrabberPrevPath, x, Height, Facing.left);
        grabber.myMS.moveSpeed = grabber.myMS.ogMoveSpeed = Vector2.Zero;
        return grabber;
    }

    /// <summary>A shelf under the grabber, its top well above the depth a stomp sends it to.</summary>
    const float ShelfTop = 3.5f;

    GrabberScript_PREV StompedOverAShelf()
    {
        Block(8f, ShelfTop - 0.5f, 4f, 0.5f, name: "shelf");
        SpawnHero(30f);
        var grabber = Grabber(10f);
        Play();
        Sounds.Clear();
        Assert.False(grabber.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, Hero.GameObject));
        return grabber;
    }

    [Fact]
    public void ItStopsAtAFloorAboveItsTargetAndRisesBackToWhereItStarted()
    {
        var grabber = StompedOverAShelf();
        Assert.True(Until(() => grabber.CurrentState == S.Descending, grabber.timeToActivate + 0.1f));
        Wait(1.5f);   // long enough to go all the way down at its speed

        float y = grabber.Transform.Position.Y;
        Assert.Equal(S.Descending, grabber.CurrentState);
        Assert.True(y > Height - grabber.detectRange + 1f);
        Assert.True(y >= ShelfTop - 0.01f && y < ShelfTop + 1f, $"at {y}");
        Assert.True(Until(() => grabber.CurrentState == S.Patrolling, 2.333f + 3f));
        Assert.Equal(Height, grabber.Transform.Position.Y, 3);
    }

    [Fact]
    public void LeavingPatrolPlaysTheGrabSoundAndNoLateRoutineChangesTheStateAfterwards()
    {
        var grabber = StompedOverAShelf();
        Assert.True(Until(() => grabber.CurrentState == S.Descending, grabber.timeToActivate + 0.1f));
        Assert.Equal(1, Count(GrabberScript.GrabSound));
        Assert.True(Until(() => grabber.CurrentState == S.Patrolling, 2.333f + 4f));

        // Give-up routines started on every frame at the shelf would otherwise send it up again now.
        for (int i = 0; i < StepsFor(3f); i++)
        {
            Steps(1);
            Assert.Equal(S.Patrolling, grabber.CurrentState);
        }
        Assert.Equal(1, Count(GrabberScript.GrabSound));
    }

    [Fact]
    public void TheHeroItHoldsCannotJumpFree()
    {
        SpawnHero(10f);
        var grabber = Grabber(10f);
        Play();
        Assert.True(Until(() => Hero.grabbedBy == grabber.GameObject, 8f));
        Assert.Equal(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);

        for (int press = 0; press < 5; press++)
        {
            Hold(Jump);
            Steps(1);
            Release(Jump);
            Steps(1);
        }
        Assert.Same(grabber.GameObject, Hero.grabbedBy);
        Assert.Equal(PlayerScript.StateMachineState.Grabbed, Hero._CurrentState);
    }
}
