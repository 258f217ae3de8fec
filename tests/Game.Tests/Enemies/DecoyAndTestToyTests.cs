/*
 * Tests the decoy as a lure, as food and as a talker, and the speed of a second toy that charges
 * at the hero. Walkers are placed around a decoy at 10 and time is run until they are taunted or
 * eating. The bark tests steer the bubble through textBoxCoolDownTime: 100 seconds keeps it quiet
 * while the list is prepared, and 0.1 brings the next bark almost at once. Errors in a bark are
 * read from the log.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Text;

namespace Game.Tests.Enemies;

/// <summary>The decoy luring and being eaten, its barks; the test toy's speed.</summary>
public class DecoyAndTestToyTests : EnemyArena
{
    DecoyScript Decoy(float x) => Place<DecoyScript>(EnemyTemplates.DecoyPath, x, GroundTop, Facing.left);

    CorvelTestToy TestToy(float x) => Place<CorvelTestToy>(EnemyTemplates.TestToyPath, x, GroundTop, Facing.left);

    [Fact]
    public void AWalkerInTheTauntBoxIsTauntedButNotOneBehindAWall()
    {
        var decoy = Decoy(10f);
        // The walker starts facing right, away from the decoy at 10, so facing left afterwards
        // shows that the taunt turned it.
        var seen = Dovi(DoviType.Normal, 12.5f, facing: Facing.right);
        var hidden = Dovi(DoviType.Normal, 7f, facing: Facing.left);
        // The wall at 8 lies between the decoy and the walker at 7, which is a little further off
        // than the distance of the first walker.
        Block(8f, GroundTop, 0.5f, 4f, name: "wall");
        Play();
        Steps(2);
        Assert.True(seen.isTaunted);
        Assert.Same(decoy, seen.taunter);
        Assert.Equal(Facing.left, seen.currentFacing);
        Assert.False(hidden.isTaunted);
    }

    [Fact]
    public void AWalkerReachingItEatsItAndDiesStunnedAfterEatingAsTheEaterIsCrushedOutOfIt()
    {
        var decoy = Decoy(10f);
        // The eating time is cut to half a second before play, and the later wait uses the same
        // field.
        decoy.EatTime = 0.5f;
        var eater = Dovi(DoviType.Normal, 11f, facing: Facing.left);
        Play();
        // In 0.3 seconds the walker has to cover the single unit to the decoy and begin to eat.
        Wait(0.3f);
        Assert.True(decoy.beingEaten);
        Assert.True(eater.isEating);
        Wait(decoy.EatTime);
        Assert.True(decoy.isDead);
        // There must be exactly one death of the decoy, and it must name the eater as its source.
        Assert.Single(Deaths, d => d.target == decoy && d.source == eater);
        Assert.True(eater.IsStunned);
        Assert.False(eater.isTaunted);
    }

    [Fact]
    public void AStunnedDecoyNeitherTauntsNorIsEatenButKeepsBarking()
    {
        var decoy = Decoy(10f);
        // A stun of up to 100 seconds cannot run out during the test, so the whole wait is spent
        // stunned.
        decoy.MaxTimeInStun = 100f;
        decoy.textBoxCoolDownTime = 0.1f;
        var walker = Dovi(DoviType.Normal, 12.5f, facing: Facing.right);
        var eater = Dovi(DoviType.Normal, 11f, facing: Facing.left);
        // Stunned in the first step of play, before anything could be taunted.
        Play(settle: 0);
        decoy.SetStun(null, DamageTypes.Normal, false, 0f);
        Wait(0.6f);
        Assert.True(decoy.IsStunned);
        Assert.False(walker.isTaunted);
        Assert.False(decoy.beingEaten);
        Assert.False(eater.isEating);
        Assert.True(decoy.textBox.ActiveSelf, "a stunned decoy stopped barking");
    }

    [Fact]
    public void NeitherAHoveringEnemyNorTheHeroEatsIt()
    {
        var decoy = Decoy(10f);
        SpawnHero(10.2f);
        var hovering = Dovi(DoviType.Normal, 10.3f);
        // Both gravity fields are cleared, the stored one too, so the walker counts as hovering
        // from the start of play.
        hovering.originalGravityEnabled = hovering.gravityEnabled = false;
        // Without speed it stays at 10.3, close to the decoy, so being out of reach cannot explain
        // why it does not eat.
        hovering.myMS.moveSpeed = hovering.myMS.ogMoveSpeed = Vector2.Zero;
        Play();
        Wait(0.5f);
        Assert.False(decoy.beingEaten);
        Assert.False(hovering.isEating);
    }

    [Fact]
    public void SideHitsNeverHurtItAndOthersDo()
    {
        var decoy = Decoy(10f);
        Play();
        Assert.False(decoy.ValidateDamage(DamageTypes.Normal | DamageTypes.LeftOf, null));
        // A hit that ignores directions is refused like a side hit, though it carries no side
        // flag.
        Assert.False(decoy.ValidateDamage(DamageTypes.Normal | DamageTypes.IgnoreDirections, null));
        Assert.True(decoy.ValidateDamage(DamageTypes.Normal | DamageTypes.FromAbove, null));
    }

    [Fact]
    public void ItsBarksAreTheEightTermsAndOneWithoutTextLogsTheFailureAndKeepsThePreviousText()
    {
        var decoy = Decoy(10f);
        decoy.textBoxCoolDownTime = 100f;
        Play();
        // The terms must run from Chat/Decoy/Bark/1 to Chat/Decoy/Bark/8, in that order.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "Chat/Decoy/Bark/" + n), decoy.Callouts);
        decoy.Callouts.Clear();
        decoy.Callouts.Add("Chat/Decoy/Bark/Missing");
        // A known text is put in by hand, so that a failed bark which blanks or replaces it can be
        // noticed.
        decoy.CalloutText.Text = "before";
        decoy.textBoxCoolDownTime = 0.1f;
        // 0.2 seconds is twice the new cool-down, enough for a bark to be tried.
        Wait(0.2f);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message == DecoyScript.FailedLocalizationText + "Chat/Decoy/Bark/Missing");
        Assert.Equal("before", decoy.CalloutText.Text);
    }

    [Fact]
    public void ATranslatedBarkShowsInTheBubbleForItsTimeReadingTheRightWayRound()
    {
        Localization.Service.SetTerm("Chat/Decoy/Bark/1", LocalizationService.FallbackLanguageCode, "Over here!");
        var decoy = Decoy(10f);
        // Both facings are set before play, so going back to the initial one cannot turn the decoy
        // left again.
        decoy.currentFacing = decoy.initialFacing = Facing.right;
        decoy.textBoxCoolDownTime = 100f;
        Play();
        // Only the first term is kept, so whichever way a bark is picked it must be the translated
        // one.
        decoy.Callouts.RemoveRange(1, decoy.Callouts.Count - 1);
        decoy.textBoxCoolDownTime = 0.1f;
        Wait(0.2f);
        Assert.True(decoy.textBox.ActiveSelf);
        Assert.Equal("Over here!", decoy.CalloutText.Text);
        // The text is mirrored on a decoy that faces right; without the -1 it would read
        // backwards.
        Assert.Equal(-1f, decoy.CalloutText.Transform.LocalScale.X);
        // The long cool-down keeps a further bark from holding the bubble open past its time.
        decoy.textBoxCoolDownTime = 100f;
        Wait(decoy.textBoxAppearTime);
        Assert.False(decoy.textBox.ActiveSelf);
    }

    [Fact]
    public void WithNoBarksTheBubbleStaysHidden()
    {
        var decoy = Decoy(10f);
        decoy.NumberOfCallouts = 0;
        decoy.Callouts.Clear();
        decoy.textBoxCoolDownTime = 0.1f;
        Play();
        // The list is emptied again after Play, so any terms filled in at the start of play are
        // gone as well.
        decoy.Callouts.Clear();
        Wait(0.5f);
        Assert.False(decoy.textBox.ActiveSelf);
        // An empty list must not be reported as a failed translation.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheTestToyWalksAtSpeedOneAfterAReset()
    {
        var toy = TestToy(10f);
        Play();
        Assert.Equal(1f, toy.myMS.moveSpeed.X);
        Assert.Equal(1f, toy.myMS.ogMoveSpeed.X);
    }

    /// <summary>
    /// The rows cover a collider tagged as the hero, an untagged one whose parent is, and one where
    /// neither is.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void TheHeroOrAPartOfOneTaggedAsTheHeroSetsTheTestToyCharging(bool hero, bool childOfHero)
    {
        var toy = TestToy(10f);
        Play();
        var parent = new GameObject("parent") { Tag = childOfHero ? Tags.Player : Tags.Untagged };
        var part = new GameObject("part") { Tag = hero ? Tags.Player : Tags.Untagged };
        part.Transform.SetParent(parent.Transform);
        var box = part.AddComponent<BoxCollider2D>();
        // The trigger is called directly with the collider, so the two need not overlap in the
        // arena.
        toy.OnTriggerEnter2D(box);
        // The condition is the whole of hero || childOfHero. The walking speed is 1, so charging
        // at 1 times SpeedMultiplier equals the multiplier itself.
        Assert.Equal(hero || childOfHero ? toy.SpeedMultiplier : 1f, toy.myMS.moveSpeed.X);
    }
}
