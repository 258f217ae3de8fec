using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;

namespace Game.Tests.Entities;

/// <summary>
/// Toys that react: entities of a chosen class with health, contact damage, a still move script, the
/// shared entity animator and sprites, with or without the behaviour machine and a skeleton; a hero
/// that records the bounces and stuns toys give it; and a probe that records state pictures and scores.
/// </summary>
public abstract class ReactionTest : EntityTest
{
    protected const float Size = 0.9f;        // world units of every toy's box
    protected const int FullHealth = 3;

    /// <summary>An enemy that records the state pictures asked for, the scores it is given and its deaths.</summary>
    protected class Probe : EnemyScript
    {
        public readonly List<Type> StateImages = new();
        public readonly List<(ScoreEventTypes type, EntityScript source)> Scores = new();

        public override void SetStateImage(Type stateType) => StateImages.Add(stateType);

        public override void AddScoreToMagicMarker(ScoreEventTypes st, EntityScript es, bool AlwaysIncrement)
        {
            Scores.Add((st, es));
            base.AddScoreToMagicMarker(st, es, AlwaysIncrement);
        }
    }

    protected sealed record Bounce(Vector2 Direction, float? OverrideTime, string OverrideAnimation, bool AllowExtraJump, bool GenerateScore,
        bool PoundThrough, Vector2? BonusDistance, PlayerScript.StateMachineState? BonusDistanceState, bool DisableX, bool DisableY, float? SuperBounceOverride);

    /// <summary>The hero, recording what toys do to it.</summary>
    protected class TestHero : PlayerScript
    {
        public readonly List<Bounce> Bounces = new();
        public readonly List<(DamageTypes types, bool noKill, float time)> Stuns = new();

        public override void BounceAwayToState(Vector2 direction, float? overrideTime, string overrideAnimation, bool allowExtraJump,
            bool generateScore, bool PoundThrough, Vector2? BonusDistance, StateMachineState? BonusDistanceState, bool disableX,
            bool disableY, float? SuperBounceOverride)
        {
            Bounces.Add(new Bounce(direction, overrideTime, overrideAnimation, allowExtraJump, generateScore, PoundThrough, BonusDistance,
                BonusDistanceState, disableX, disableY, SuperBounceOverride));
            base.BounceAwayToState(direction, overrideTime, overrideAnimation, allowExtraJump, generateScore, PoundThrough, BonusDistance,
                BonusDistanceState, disableX, disableY, SuperBounceOverride);
        }

        public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
        {
            Stuns.Add((stunTypes, NoKill, OverrideStunTime));
            base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
        }
    }

    protected readonly List<EnemyDeathEvent> Deaths = new();

    protected ReactionTest()
    {
        Bus.Register<EnemyDeathEvent>(e => Deaths.Add((EnemyDeathEvent)e));
    }

    /// <summary>
    /// A toy of class T with its box's centre at the point, built inactive and woken as a template's
    /// copy: on the Enemy layer and tagged "Enemy" unless told otherwise.
    /// </summary>
    protected static T Toy<T>(Vector2 centre, bool machine = true, bool skeleton = false, Action<T> setup = null,
        int layer = Layers.EnemyNumber, string tag = Tags.Enemy) where T : EntityScript, new() =>
        Thing(typeof(T).Name, centre, new Vector2(Size, Size), go =>
        {
            go.Tag = tag;
            var mover = go.AddComponent<CharacterController2D>();
            mover.platformMask = Layers.DefaultMask;
            mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
            var sprites = new GameObject("Sprites");
            sprites.Transform.SetParent(go.Transform, false);
            sprites.AddComponent<SpriteRenderer>();
            go.AddComponent<MoveScript>();
            var animator = go.AddComponent<Animator>();
            animator.Controller = EntityAnimatorController.Entity;
            go.AddComponent<HealthScript>().myHealth = FullHealth;
            var damage = go.AddComponent<DamageScript>();
            damage.Damage = DamageTypes.Normal;
            damage.damageValue = 1;
            damage.targetsMask = damage.fallingMask = Layers.PlayerMask | Layers.EnemyMask;
            var skin = skeleton ? go.AddComponent<SkeletonAnimation>() : null;

            var entity = go.AddComponent<T>();
            entity.useStateMachine = machine;
            entity.mySkeleton = skin;
            entity.myAnimator = animator;
            entity.spriteParent = sprites.Transform;
            entity.currentFacing = Facing.left;
            entity.collisionLayers = Layers.DefaultMask;
            entity.elementPassingMask = Layers.EnemyMask;
            entity.maxX = entity.maxY = OpenLevelSize;
            setup?.Invoke(entity);
        }, layer).GetComponent<T>();

    protected static TestHero Hero(Vector2 centre, Action<TestHero> setup = null) =>
        Toy<TestHero>(centre, machine: false, setup: hero =>
        {
            hero.bounceAwayForce = new Vector2(4f, 12f);
            hero.Shake_NormalBounce = new Vector3(0f, -0.4f, 0f);
            setup?.Invoke(hero);
        }, layer: Layers.PlayerNumber, tag: Tags.Player);

    /// <summary>Long ground under everything, its top at y = 0.</summary>
    protected static void Floor() => Block(-20, -1, 140, 1);

    protected static string StateName(Type stateType) => stateType.ToString();

    protected static Type CurrentStateType(EntityScript e) => e.stateMachine.currentstate?.GetType();

    /// <summary>The steps that make up the given pausable seconds.</summary>
    protected static void Seconds(float seconds) => Steps((int)MathF.Round(seconds / StepSeconds));

    protected static bool AnimatorBool(EntityScript e, AnimationParams p) => e.myAnimator.GetBool(p.ToString());
}
