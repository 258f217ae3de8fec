/*
 * Checks walkers in play by three means: single blows through the health component, sight of a
 * hero placed in front of them, and walls set tightly around them. The blow tests read the
 * returned answer along with sounds, skin, type and scores. The shooter tests count each bullet at
 * the step where it first shows, which turns shots into times that can be compared. The boxed-in
 * tests follow two values that work together, the move script's Enabled and pauseMSAFrame, from
 * one step to the next.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Enemies;

/// <summary>The Dovi walkers in the arena: what each variant takes, the shooter's shot, the boxed-in pause.</summary>
public class DoviWalkerTests : EnemyArena
{
    /// <summary>
    /// The kinds of blow used in the table below. ExplosiveTwice is the same blow as Explosive,
    /// given a second time.
    /// </summary>
    public enum Hit { Stomp, Spin, Heavy, Explosive, ExplosiveTwice, Fire, Side }

    /// <summary>
    /// Joins the kind of blow with the side it comes from. An explosion carries no side, and Side
    /// falls to the last arm as a normal blow from the left.
    /// </summary>
    static DamageTypes Kinds(Hit hit) => hit switch
    {
        Hit.Stomp => DamageTypes.Normal | DamageTypes.FromAbove,
        Hit.Spin => DamageTypes.SpinAttack | DamageTypes.LeftOf,
        Hit.Heavy => DamageTypes.HeavyWeight | DamageTypes.FromAbove,
        Hit.Explosive or Hit.ExplosiveTwice => DamageTypes.Explosive,
        Hit.Fire => DamageTypes.Fire | DamageTypes.LeftOf,
        _ => DamageTypes.Normal | DamageTypes.LeftOf,
    };

    /// <summary>
    /// Each row gives the answer expected from DamageMe, a sound that must be heard, and the skin
    /// and type afterwards. A null sound means that sounds are not checked, not that there is
    /// silence. A refused blow can still have an effect: the heavy one on a bucket returns false
    /// and plays the death sound.
    /// </summary>
    [Theory]
    [InlineData(DoviType.Normal, Hit.Stomp, true, null, DoviAllScript.SkinBase, DoviType.Normal)]
    [InlineData(DoviType.Normal, Hit.Side, false, null, DoviAllScript.SkinBase, DoviType.Normal)]
    [InlineData(DoviType.Normal, Hit.Explosive, false, null, DoviAllScript.SkinBase, DoviType.Normal)]
    [InlineData(DoviType.Normal, Hit.ExplosiveTwice, true, null, DoviAllScript.SkinBase, DoviType.Normal)]
    [InlineData(DoviType.Normal, Hit.Fire, false, "DOVI_IGNITE", DoviAllScript.SkinBase, DoviType.Normal)]
    [InlineData(DoviType.Bucket, Hit.Stomp, false, "DOVI_HIT", DoviAllScript.SkinHelmet, DoviType.Bucket)]
    [InlineData(DoviType.Bucket, Hit.Heavy, false, "DOVI_DEATH", DoviAllScript.SkinHelmet, DoviType.Bucket)]
    [InlineData(DoviType.Bucket, Hit.Spin, true, null, DoviAllScript.SkinHelmet, DoviType.Bucket)]
    [InlineData(DoviType.Spike, Hit.Stomp, false, null, DoviAllScript.SkinSpike, DoviType.Spike)]
    [InlineData(DoviType.Spike, Hit.Spin, true, null, DoviAllScript.SkinSpike, DoviType.Spike)]
    [InlineData(DoviType.Fire, Hit.Stomp, true, null, DoviAllScript.SkinFlame, DoviType.Fire)]
    [InlineData(DoviType.Fire, Hit.Fire, false, null, DoviAllScript.SkinFlame, DoviType.Fire)]
    [InlineData(DoviType.Wood, Hit.Stomp, true, null, DoviAllScript.SkinShooter, DoviType.Wood)]
    [InlineData(DoviType.Wood, Hit.Side, false, null, DoviAllScript.SkinShooter, DoviType.Wood)]
    [InlineData(DoviType.Boom, Hit.Stomp, true, null, EnemyFigures.BoomSkin, DoviType.Boom)]
    [InlineData(DoviType.Boom, Hit.Side, false, null, EnemyFigures.BoomSkin, DoviType.Boom)]
    public void EachVariantTakesOrRefusesEachKindOfHitFromTheHero(DoviType type, Hit hit, bool accepted, string sound, string skin, DoviType after)
    {
        // The hero only serves as the one who strikes, so it stands 20 units away from the walker.
        SpawnHero(30f);
        var dovi = Dovi(type, 10f);
        Play();
        Sounds.Clear();
        // Taken before the blow, since a stomp on spikes costs the hero one health.
        int heroHealth = Hero.myHealth.currentHealth;

        // The answer to this first explosion is ignored; the row judges the second one.
        if (hit == Hit.ExplosiveTwice) dovi.myHealth.DamageMe(1, Kinds(hit), false, false, false, Hero.GameObject);
        bool took = dovi.myHealth.DamageMe(1, Kinds(hit), true, false, false, Hero.GameObject);

        Assert.Equal(accepted, took);
        if (sound != null) Assert.Contains(sound, Sounds);
        Assert.Equal(skin, SkinOf(dovi));
        Assert.Equal(after, dovi.CurrentType);
        // Landing on spikes hurts the one who landed.
        Assert.Equal(type == DoviType.Spike && hit == Hit.Stomp ? heroHealth - 1 : heroHealth, Hero.myHealth.currentHealth);
    }

    [Fact]
    public void AHelmetTakesTwoStompsThenBreaksAndTheWalkerKeepsTheBrokenHelmetUntilItsReset()
    {
        SpawnHero(30f);
        var dovi = Dovi(DoviType.Bucket, 10f);
        Play();
        var stomp = DamageTypes.Normal | DamageTypes.FromAbove;

        Assert.False(dovi.myHealth.DamageMe(1, stomp, true, false, false, Hero.GameObject));
        // Lets the reset time run out, so that the second stomp is not judged within the time that
        // follows the first.
        Wait(dovi.stackResetTime + 0.1f);
        Assert.False(dovi.myHealth.DamageMe(1, stomp, true, false, false, Hero.GameObject));

        Assert.Equal(2, Count("DOVI_HIT"));
        Assert.Equal(1, Count("DOVI_BUCKETBREAK"));
        Assert.Equal(DoviAllScript.SkinHelmetBroken, SkinOf(dovi));
        // Type and skin part here: it already counts as a normal walker while it still shows the
        // broken helmet.
        Assert.Equal(DoviType.Normal, dovi.CurrentType);
        Wait(dovi.stackResetTime + 0.1f);
        // Entering build mode, followed by a step, is what brings back the bucket type and the
        // whole helmet.
        EnterBuildMode();
        Steps(1);
        Assert.Equal(DoviType.Bucket, dovi.CurrentType);
        Assert.Equal(DoviAllScript.SkinHelmet, SkinOf(dovi));
    }

    [Fact]
    public void AWalkerThatSeesTheHeroChargesAtItsActivatedSpeed()
    {
        var dovi = Dovi(DoviType.Normal, 10f);
        SpawnHero(6f);
        Play();
        // Long enough for the walker to get through its alert and into the charge.
        Wait(1.2f);

        Assert.Equal(typeof(E.Activate).ToString(), dovi.currentState);
        Assert.Equal(EnemyTemplates.ChargeSpeed, dovi.myMS.moveSpeed.X, 3);
        Assert.True(dovi.playerTriggered);
    }

    [Fact]
    public void TheShooterFiresOnceThenIgnoresTheHeroForItsPause()
    {
        // The hero stands behind a wall the shots stop at, so it stays in sight.
        Block(7.5f, GroundTop, 0.5f, 3f, name: "shield");
        var dovi = Dovi(DoviType.Wood, 10f);
        // No cool-down at the start, so the first shot does not have to wait for it.
        dovi.cooldownTimer = 0f;
        // It stands where it shoots from.
        dovi.allSpeeds.Clear();
        // Both the current and the kept speed are zeroed, so that putting the kept one back would
        // not set it walking.
        dovi.myMS.moveSpeed = dovi.myMS.ogMoveSpeed = Vector2.Zero;
        SpawnHero(6f);
        Play(1);

        // A bullet lives for many steps; the set lets it count only at the step where it is first
        // seen.
        var seen = new HashSet<MegaMiniBullet>();
        var shotAt = new List<int>();
        for (int i = 0; i < StepsFor(4f); i++)
        {
            Steps(1);
            foreach (var bullet in EngineObject.FindObjectsOfType<MegaMiniBullet>())
                if (seen.Add(bullet)) shotAt.Add(i);
        }

        Assert.True(shotAt.Count >= 2, $"{shotAt.Count} shots");
        // Steps turned into seconds, so the gap can be held against the pause time.
        float gap = (shotAt[1] - shotAt[0]) * StepSeconds;
        Assert.True(gap >= dovi.shootPauseTime, $"the second shot came {gap} s after the first");
        Assert.Same(dovi, seen.First().mom);
    }

    /// <summary>The steps at which each shooter fired, as "step:shooter", while the hero comes into sight and leaves it.</summary>
    static string ShotSteps(DoviAllScript[] shooters, Func<int, float> heroX, PlayerScript hero, int steps)
    {
        var seen = new HashSet<MegaMiniBullet>();
        var shots = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            // Set again before each step, so the hero is where heroX says whatever the last step
            // did to it.
            hero.Transform.Position = new Vector3(heroX(i), GroundTop, 0f);
            Steps(1);
            // Bullets are looked for after the step, so one that came and went within a single
            // step would be missed. One fired by none of the given shooters would be listed as -1.
            foreach (var bullet in EngineObject.FindObjectsOfType<MegaMiniBullet>())
                if (seen.Add(bullet)) shots.Add($"{i}:{Array.IndexOf(shooters, bullet.mom)}");
        }
        return string.Join(" ", shots);
    }

    /// <summary>
    /// Both rows expect the same string, which is the point: reusing a look within a step must not
    /// move a shot by even one step.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // every look cast
    public void ShootersThatLookTwiceAStepShootAtTheSameStepsAsWhenEveryLookIsCast(bool reuse)
    {
        // Behind the shield the hero stays in sight of the left shooter; the right one turns its back to it.
        Block(7.5f, GroundTop, 0.5f, 3f, name: "shield");
        // Index 0 looks left towards the shield and index 1 looks right, so a shot by the second
        // one would show as ":1".
        var shooters = new[] { Dovi(DoviType.Wood, 10f), Dovi(DoviType.Wood, 14f, facing: Facing.right) };
        foreach (var dovi in shooters)
        {
            dovi.cooldownTimer = 0f;
            dovi.allSpeeds.Clear();
            dovi.myMS.moveSpeed = dovi.myMS.ogMoveSpeed = Vector2.Zero;
        }
        // Starts far off; ShotSteps moves the hero into view before its first step.
        SpawnHero(35f);
        Play(1);
        try
        {
            EntityScript.ReuseStepProbes = reuse;
            // In sight for a few shots, away, back, then gone.
            string shots = ShotSteps(shooters, i => i < 150 || (i >= 200 && i < 300) ? 6f : i < 200 ? 20f : 35f, Hero, 340);
            Assert.Equal("42:0 135:0 242:0 335:0", shots);
        }
        finally
        {
            // The switch is static, so it has to be put back even when the assertion fails, or
            // later tests would run with it off.
            EntityScript.ReuseStepProbes = true;
        }
    }

    /// <summary>
    /// The lying pose and the recovery must be the same whether the stun meets a calm walker or one
    /// that was just set off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // stunned in the middle of its alert
    public void AStunnedWalkerLiesSquashedTippedAndCrossEyedThenStandsUpWithItsEyesBack(bool alertedFirst)
    {
        var dovi = Dovi(DoviType.Normal, 10f);
        Play();
        if (alertedFirst)
        {
            dovi.ActivateMe();
            Steps(2);
        }
        dovi.SetStun(null, DamageTypes.Normal, true, 0f);
        // Waits out the entry into the stun and a little more, so the pose is read in the idle
        // part.
        Wait(EntityAnimatorController.StunEnterSeconds + 0.3f);

        var skeleton = dovi.mySkeleton.Skeleton;
        // The bone is fetched once and read again after the stun, when the same object must be
        // back at scale 1 and rotation 0.
        var body = skeleton.FindBone("body");
        Assert.Equal(E.StunIdleAnimatorState, dovi.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(EnemyFigures.StunSquashY, body.ScaleY, 3);
        Assert.Equal(EnemyFigures.StunSquashX, body.ScaleX, 3);
        // The tilt is checked as a range, from 60 percent of the full tilt up to just over it.
        Assert.InRange(body.Rotation, EnemyFigures.StunTilt * 0.6f, EnemyFigures.StunTilt + 0.01f);
        Assert.Equal(EnemyFigures.StunnedEyes, skeleton.FindSlot(EnemyFigures.StunSlot).Attachment?.Name);

        // Ends as soon as the stun does, and fails if it lasts more than 2 s beyond its longest
        // time.
        Assert.True(Until(() => !dovi.IsStunned, dovi.MaxTimeInStun + 2f), "the stun did not end");
        // The end of the stun only begins the standing up, so its animation gets time to finish
        // before the rest pose is checked.
        Wait(EntityAnimatorController.StunExitSeconds + 0.1f);
        Assert.Equal(1f, body.ScaleY, 3);
        Assert.Equal(0f, body.Rotation, 3);
        Assert.Null(skeleton.FindSlot(EnemyFigures.StunSlot).Attachment);
    }

    [Fact]
    public void AWalkerBoxedInBetweenTwoWallsStopsOneStepAtATimeAndTurnsTheStepAfterThePocketOpens()
    {
        // The wall ahead all but touches it; the one behind stands past the reach of the stuck check's rays
        // but within the probe behind a turning walker.
        const float x = 10f, gapAhead = 0.03f, gapBehind = 0.25f;
        float half = EnemyTemplates.DoviBox.X / 2f;
        // A block is placed by its left edge, so the wall's width of 1 is taken off as well to
        // leave its right face 0.03 from the walker.
        Block(x - half - gapAhead - 1f, GroundTop, 1f, 3f, name: "wall ahead");
        var behind = Block(x + half + gapBehind, GroundTop, 1f, 3f, name: "wall behind");
        var dovi = Dovi(DoviType.Normal, x);
        Play();

        // It must neither turn nor count as stuck in any of the 20 steps; checking only at the end
        // would miss a brief turn.
        for (int step = 0; step < 20; step++)
        {
            Steps(1);
            Assert.Equal(Facing.left, dovi.currentFacing);
            Assert.False(dovi.isStuck, $"stuck at step {step}");
        }
        // Stopped by this step's wall check, with the pause noted, so the next step lets it walk and checks again.
        Assert.False(dovi.myMS.Enabled);
        Assert.True(dovi.pauseMSAFrame);
        Assert.Equal(0f, dovi.myVelocity.X);
        // Kept as the mark from which the walk out of the pocket is measured.
        float stoppedAt = dovi.Transform.Position.X;
        Assert.True(MathF.Abs(stoppedAt - x) < 0.1f, $"it moved to {stoppedAt} in its pocket");

        // The wall behind goes: the very next step turns it round and it walks off.
        behind.Enabled = false;
        Steps(1);
        Assert.Equal(Facing.right, dovi.currentFacing);
        Assert.True(dovi.myMS.Enabled);
        Wait(1f);
        Assert.True(dovi.Transform.Position.X > stoppedAt + 0.5f, $"it did not walk off: {dovi.Transform.Position.X}");
    }

    /// <summary>
    /// Tells two kinds of stop apart. One with the pause noted is lifted at the next step, while
    /// one made by the alert has no such note and must last.
    /// </summary>
    [Fact]
    public void ABoxedInWalkerWalksAgainAtTheNextStepAndLaterStopsHold()
    {
        var dovi = Dovi(DoviType.Normal, 10f);
        Play();
        // Boxed in: stopped, with the pause noted (as the wall check leaves it).
        dovi.myMS.Enabled = false;
        // The note is used up by the step that lifts the stop. Were it left set, the alert's stop
        // below would be lifted too.
        dovi.pauseMSAFrame = true;

        Steps(1);
        Assert.True(dovi.myMS.Enabled);
        Assert.False(dovi.pauseMSAFrame);

        dovi.ActivateMe();
        // After two steps the walker is in its alert and still stopped, so the earlier release has
        // not carried over.
        Steps(2);
        Assert.Equal(typeof(E.Alert).ToString(), dovi.currentState);
        Assert.False(dovi.myMS.Enabled);
    }

    /// <summary>
    /// In this mode the first stomp stuns and scores 100, and the second, on the stunned walker,
    /// kills and scores 300.
    /// </summary>
    [Fact]
    public void AStompInNoDeathModeScoresAStunAndASecondOneTheDefeatAndOneDeath()
    {
        RemoteSettingsManager.UseNoDeathMode = true;
        SpawnHero(30f);
        var dovi = Dovi(DoviType.Normal, 10f);
        Play();
        var stomp = DamageTypes.Normal | DamageTypes.FromAbove;

        dovi.myHealth.DamageMe(1, stomp, true, false, false, Hero.GameObject);
        Assert.True(dovi.IsStunned);
        // The record names the stunned walker as the source and the hero who struck it as the
        // target.
        Assert.Contains(Scoring.allScoring, r => r.activity == ScoreEventTypes.Stun && r.Source == dovi && r.Target == Hero && r.BaseScore == 100);

        dovi.myHealth.DamageMe(1, stomp, true, false, false, Hero.GameObject);
        // A death that comes again (spikes every step, two casts) is reported once.
        dovi.SetDeath(Hero.GameObject, stomp, -1f);
        Assert.True(dovi.isDead);
        // Exactly one defeat, one reported death and one death sound, although SetDeath was called
        // again after the fatal stomp.
        Assert.Single(Scoring.allScoring, r => r.activity == ScoreEventTypes.Defeat && r.Source == dovi && r.BaseScore == 300);
        Assert.Single(Deaths, d => d.target == dovi);
        Assert.Equal(1, Count("DOVI_DEATH"));
    }
}
