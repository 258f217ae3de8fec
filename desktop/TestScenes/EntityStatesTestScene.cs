using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Walkers on a flat level section, each put in one of the states toys go through once play starts:
/// stunned (turned upside down), frozen, burning beside a flammable one that catches fire from it, dead
/// (gone after a moment), and a thrown walker that sets off the one it flies into. When the run ends the
/// scene writes each walker's state to the log for the window tests.
/// </summary>
public static class EntityStatesTestScene
{
    public const string Name = "EntityStatesTestScene";
    public const string MapFile = "EntityStatesTest.tmj";
    public const string LogPrefix = "Entity states test: ";
    public static readonly Vector2Int SectionSize = new(26, 16);
    public static readonly Color Sky = TestArena.Sky;
    public const float Ground = 1f;                        // height of the floor's top
    public static readonly Vector2 ViewCentre = new(13f, 4f);
    public const float ViewHalfHeight = 4f;                // world units from the view's centre to its top
    public static readonly Vector2 ThrowVelocity = new(5f, 5f);
    public const float ThrowHeight = 2.5f;                 // where the thrown walker is held before the throw
    // Held for a few frames, so that a physics step sees the walker in the air before the throw.
    const int StatesFrame = 4, HoldFrame = 14, ThrowFrame = 20;

    public enum Role { Stunned, Frozen, Burning, Flammable, Dead, Thrown, Target }

    /// <summary>Where each walker stands when placed, its feet on the floor.</summary>
    public static readonly (Role role, float x)[] Placements =
    {
        (Role.Stunned, 7f), (Role.Frozen, 9f), (Role.Burning, 11f), (Role.Flammable, 12.1f), (Role.Dead, 14f),
        (Role.Thrown, 15.5f), (Role.Target, 18f),
    };

    public static void Register()
    {
        PlainWalker.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        var arena = TestArena.Open(Name, MapFile, SectionSize, ViewCentre, ViewHalfHeight);
        if (arena == null) return;

        var walkers = new List<EnemyScript>();
        foreach (var (role, x) in Placements)
        {
            var walker = arena.Place<EnemyScript>(PlainWalker.TemplatePath, new Vector2(x, Ground));
            Prepare(walker, role);
            walkers.Add(walker);
        }
        new GameObject("Director").AddComponent<Director>().Set(walkers);
    }

    /// <summary>Designer values of each role, set before the scene wakes its objects.</summary>
    static void Prepare(EnemyScript walker, Role role)
    {
        walker.currentFacing = role == Role.Thrown ? Facing.right : Facing.left;
        walker.UpdateSpriteFacing();
        // None walks: each stays where it shows its state.
        walker.GetComponent<MoveScript>().moveSpeed = Vector2.Zero;
        walker.isFlamable = role is Role.Burning or Role.Flammable;
        walker.thawTimer = 0f;                       // frozen for good
        if (role == Role.Stunned) walker.MaxTimeInStun = 1000f;
        if (role == Role.Target)
        {
            // Open only to what thrown toys deal, so the walkers' ordinary bumps leave it alone.
            walker.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.IgnoreDirections;
            // It plays its alert and activation through the behaviour machine.
            walker.useStateMachine = true;
        }
    }

    /// <summary>
    /// Plays the level controller's part and sets the walkers' states: build mode, then play mode, then
    /// a stun, ice, fire and a death, and the throw. It runs the pausable clock as the game manager does,
    /// and reports the walkers when the run ends.
    /// </summary>
    sealed class Director : TestDirector
    {
        List<EnemyScript> walkers;
        GameObject hand;

        protected override string LogPrefix => EntityStatesTestScene.LogPrefix;

        public void Set(List<EnemyScript> placed) => walkers = placed;

        EnemyScript Walker(Role role) => walkers[Array.FindIndex(Placements, p => p.role == role)];

        protected override void OnFrame()
        {
            if (Frame == StatesFrame) SetStates();
            else if (Frame == HoldFrame) Hold();
            else if (Frame == ThrowFrame) Throw();
        }

        void SetStates()
        {
            Walker(Role.Stunned).SetStun(null, DamageTypes.Normal, false, 0f);
            Walker(Role.Frozen).HandleElement(ElementTypes.Ice, null);
            Walker(Role.Burning).HandleElement(ElementTypes.Fire, null);
            Walker(Role.Dead).SetDeath(null, DamageTypes.Normal, -1f);
        }

        /// <summary>Picked up and held in the air, as the hero carries a toy before throwing it.</summary>
        void Hold()
        {
            var thrown = Walker(Role.Thrown);
            hand = new GameObject("Hand");
            thrown.GrabThisObject(hand);
            var p = thrown.Transform.Position;
            thrown.Transform.Position = new Vector3(p.X, ThrowHeight, p.Z);
        }

        void Throw()
        {
            var thrown = Walker(Role.Thrown);
            thrown.ReleaseThisObject(false);
            thrown.SetVelocity(ThrowVelocity);
            thrown.OnThrow();
        }

        protected override void Report()
        {
            for (int i = 0; i < walkers.Count; i++)
            {
                var w = walkers[i];
                var p = w.Transform.Position;
                bool alerted = w.alertAnimator && w.alertAnimator.GetCurrentAnimatorStateInfo(0).Name == EntityScript.ActivateEffectState;
                var shown = w.spriteParent.GameObject.ActiveSelf;
                Line($"{Placements[i].role} at {p.X:0.00} {p.Y:0.00} stunned {w.IsStunned} element {w.currentElement} dead {w.isDead} shown {shown} turned {w.spriteParent.LocalEulerAngles.Z:0} alerted {alerted} facing {w.currentFacing}");
            }
        }
    }
}
