using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The Dovi family on a flat section: the six walkers standing still in a row (the bomb among them
/// counting down, its skeleton flashing red), a stack of three, a MegaMini firing to the right at a
/// set-off walker beyond the view, and one of its bullets held still in the air to be looked at. When
/// the run ends the scene writes each toy's place and state to the log for the window tests.
/// </summary>
public static class EnemiesDoviTestScene
{
    public const string Name = "EnemiesDoviTestScene";
    public const string LogPrefix = "Dovi test: ";
    public static readonly Vector2Int SectionSize = new(26, 16);
    public static readonly Color Sky = TestArena.Sky;
    public const float Ground = 1f;
    public static readonly Vector2 ViewCentre = new(13f, 4f);
    public const float ViewHalfHeight = 5f;
    public const float StackX = 15f, MiniX = 17f, TargetX = 24.5f;
    public static readonly Vector2 SampleBullet = new(19.5f, 3.5f);
    const int BombFrame = 8, SampleFrame = 10;

    /// <summary>The walkers in a row, by variant, their feet on the floor.</summary>
    public static readonly (DoviType type, float x)[] Row =
    {
        (DoviType.Normal, 5f), (DoviType.Bucket, 6.5f), (DoviType.Spike, 8f), (DoviType.Fire, 9.5f), (DoviType.Wood, 11f), (DoviType.Boom, 12.5f),
    };

    public static void Register()
    {
        MagicMarker.RegisterTemplate();
        EnemyTemplates.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        var arena = TestArena.Open(Name, EntityStatesTestScene.MapFile, SectionSize, ViewCentre, ViewHalfHeight);
        if (arena == null) return;

        var toys = new List<EntityScript>();
        foreach (var (type, x) in Row) toys.Add(Still(Dovi(type, arena, x, Ground)));
        var stack = new List<DoviAllScript>();
        for (int i = 0; i < 3; i++) stack.Add(Still(Dovi(DoviType.Normal, arena, StackX, Ground + 1.2f * i)));
        var mini = arena.Place<MegaMini>(EnemyTemplates.MegaMiniPath, new Vector2(MiniX, Ground));
        mini.currentFacing = mini.initialFacing = Facing.right;
        mini.UpdateSpriteFacing();
        mini.cooldownTimer = 0.2f;
        var bomb = (DoviAllScript)toys[^1];
        bomb.bombCountDown = bomb.timer = 1000f;    // flashing, never blasting
        // The shooter's target: a toy the hero set off, beyond the view.
        var target = Still(Dovi(DoviType.Normal, arena, TargetX, Ground));
        new GameObject("Director").AddComponent<Director>().Set(toys, stack, mini, bomb, target);
    }

    static DoviAllScript Dovi(DoviType type, TestArena arena, float x, float y) =>
        arena.Place<DoviAllScript>(EnemyTemplates.DoviPathPrefix + Array.Find(EnemyTemplates.DoviVariants, v => v.type == type).name, new Vector2(x, y));

    /// <summary>None of them walks: each stays where it shows itself.</summary>
    internal static T Still<T>(T toy) where T : EntityScript
    {
        var move = toy.GetComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = move.activatedSpeed = Vector2.Zero;
        if (toy is DoviAllScript dovi)
            foreach (var row in dovi.allSpeeds) row.moveSpeed = row.activatedSpeed = Vector2.Zero;
        return toy;
    }

    /// <summary>Plays the level's part: build mode, then play; it stacks the tower, sets the bomb off and sets off the shooter's target.</summary>
    sealed class Director : TestDirector
    {
        List<EntityScript> row;
        List<DoviAllScript> stack;
        MegaMini mini;
        DoviAllScript bomb, target;
        MegaMiniBullet sample;

        protected override string LogPrefix => EnemiesDoviTestScene.LogPrefix;

        public void Set(List<EntityScript> toys, List<DoviAllScript> tower, MegaMini shooter, DoviAllScript boom, DoviAllScript seen)
        {
            row = toys;
            stack = tower;
            mini = shooter;
            bomb = boom;
            target = seen;
        }

        protected override void OnFrame()
        {
            if (Frame == PlayFrame + 1) target.playerTriggered = true;
            else if (Frame == BombFrame) bomb.ActivateMe();
            else if (Frame == SampleFrame) HoldSample();
            // The walkers of the row stay as they stand.
            foreach (var toy in row) toy.SetVelocityX(0f);
        }

        /// <summary>One of the shooter's bullets parked in the air, so a picture always holds one.</summary>
        void HoldSample()
        {
            var bullet = sample = mini.CreateBullet();
            bullet.Transform.Position = new Vector3(SampleBullet, 0f);
            bullet.lifetime = 1000f;
            bullet.destroyOnContact = false;
            var move = bullet.GetComponent<MoveScript>();
            move.moveSpeed = move.ogMoveSpeed = Vector2.Zero;
            bullet.SetBulletTrajectory(Facing.right);
            bullet.isActive = true;
        }

        protected override void Report()
        {
            foreach (var toy in row.Concat(stack).Append(mini).Append(bomb))
            {
                var p = toy.Transform.Position;
                string skin = toy.mySkeleton ? toy.mySkeleton.Skeleton?.Skin?.Name : "";
                Line($"{toy.Name} at {p.X:0.00} {p.Y:0.00} state {toy.currentState} stacked {(toy is DoviAllScript d ? d.DoviStackList.Count : 0)} skin {skin?.Replace(' ', '_')}");
            }
            Line($"bullets {mini.bulletCount} bomb timer {bomb.timer:0.00} sample {(sample ? sample.Transform.Position.ToString() : "gone")} dead {(sample && sample.isDead)} shown {(sample && sample.mySkeleton && sample.mySkeleton.Enabled)}");
        }
    }
}
