using System.Numerics;
using Engine;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The hero on a flat section beside a trapping bubble held still in the air. Once the player holds the
/// jump key (from the frame after it went down) the bubble swallows the hero; that held jump does not
/// pop it, a fresh press does. The scene writes the trap, each frame the hero spends trapped with jump
/// held, and the pop to the log as they happen, for the window test that presses the key.
/// </summary>
public static class EnemiesBubbleTestScene
{
    public const string Name = "EnemiesBubbleTestScene";
    public const string LogPrefix = "Bubble test: ";
    public const string TrappedLine = "trapped", PoppedLine = "popped";
    public static readonly Vector2Int SectionSize = EntityStatesTestScene.SectionSize;
    public const float Ground = EntityStatesTestScene.Ground;
    public static readonly Vector2 ViewCentre = new(8f, 4f);
    public const float ViewHalfHeight = 4f;
    public static readonly Vector2 HeroStart = new(6f, Ground);
    public static readonly Vector2 BubbleAt = new(10f, 3.5f);    // clear of the hero, so its body does not burst it before the trap

    public static void Register()
    {
        EnemyTemplates.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        var arena = TestArena.Open(Name, EntityStatesTestScene.MapFile, SectionSize, ViewCentre, ViewHalfHeight);
        if (arena == null) return;
        GameSave.CurrentSave ??= new AndroidSaveFileReaderWriter().GetDataTemplate();    // the hero's looks read the save
        var hero = arena.Place<PlayerScript>(PlayerScript.TemplatePath, HeroStart);
        var bubble = arena.Place<FlyingShooterBubble>(EnemyTemplates.BubblePath, BubbleAt);
        new GameObject("Director").AddComponent<Director>().Set(hero, bubble);
    }

    /// <summary>Plays the level's part; holds the bubble still, traps the hero once jump is held and reports.</summary>
    sealed class Director : TestDirector
    {
        PlayerScript hero;
        FlyingShooterBubble bubble;
        bool trapped, popped;
        int heldTrappedFrames;

        protected override string LogPrefix => EnemiesBubbleTestScene.LogPrefix;

        public void Set(PlayerScript player, FlyingShooterBubble trap)
        {
            hero = player;
            bubble = trap;
        }

        protected override void OnPlayMode()
        {
            var move = bubble.GetComponent<MoveScript>();
            move.moveSpeed = move.ogMoveSpeed = Vector2.Zero;
            bubble.SetBulletTrajectory(Facing.right);
            bubble.lifetime = 1000f;
            bubble.isActive = true;
        }

        protected override void OnFrame()
        {
            if (PlayFrame < 0 || popped) return;
            var jump = hero.player;
            bool held = jump.GetButton(PlayerScript.INPUT_BUTTON);
            if (!trapped)
            {
                // Not on the frame it went down: that press is the hero's own jump.
                if (!held || jump.GetButtonDown(PlayerScript.INPUT_BUTTON)) return;
                trapped = true;
                bubble.KnockUp(hero);
                Line($"{TrappedLine} at frame {Frame}, hero state {hero._CurrentState}");
                return;
            }
            if (bubble.IsExploding)
            {
                popped = true;
                Line($"{PoppedLine} at frame {Frame} after {heldTrappedFrames} frames trapped with jump held, hero grabbed by {(hero.grabbedBy ? hero.grabbedBy.Name : "nothing")}");
                return;
            }
            if (held) heldTrappedFrames++;
        }

        protected override void Report()
        {
            var p = hero.Transform.Position;
            Line($"end hero at {p.X:0.00} {p.Y:0.00} state {hero._CurrentState} trapped {trapped} popped {popped} bubble {(bubble ? "left" : "gone")}");
        }
    }
}
