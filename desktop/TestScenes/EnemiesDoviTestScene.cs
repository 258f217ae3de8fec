using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using State = Vantor.Managers.LevelManager.StateMachineState;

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
    public static readonly Color Sky = new(0.62f, 0.8f, 0.93f);
    public const float Ground = 1f;
    public static readonly Vector2 ViewCentre = new(13f, 4f);
    public const float ViewHalfHeight = 5f;
    public const float StackX = 15f, MiniX = 17f, TargetX = 24.5f;
    public static readonly Vector2 SampleBullet = new(19.5f, 3.5f);
    const int PlayFrame = 2, BombFrame = 8, SampleFrame = 10;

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

    public static Vector2 WorldToVirtualScreen(Vector2 world)
    {
        const float PixelsPerUnit = 1080f / (2f * ViewHalfHeight);
        return new Vector2(960f + (world.X - ViewCentre.X) * PixelsPerUnit, 540f - (world.Y - ViewCentre.Y) * PixelsPerUnit);
    }

    static void Build()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.Transform.Position = new Vector3(ViewCentre, -10f);
        camera.BackgroundColor = Sky;
        new GameObject("Events").AddComponent<EventManager>();

        var section = TestSection.Load(Name, EntityStatesTestScene.MapFile, SectionSize);
        if (!section) return;

        var toys = new List<EntityScript>();
        foreach (var (type, x) in Row) toys.Add(Still(Dovi(type, section, x, Ground)));
        var stack = new List<DoviAllScript>();
        for (int i = 0; i < 3; i++) stack.Add(Still(Dovi(DoviType.Normal, section, StackX, Ground + 1.2f * i)));
        var mini = Place<MegaMini>(EnemyTemplates.MegaMiniPath, section, MiniX, Ground);
        mini.currentFacing = mini.initialFacing = Facing.right;
        mini.UpdateSpriteFacing();
        mini.cooldownTimer = 0.2f;
        var bomb = (DoviAllScript)toys[^1];
        bomb.bombCountDown = bomb.timer = 1000f;    // flashing, never blasting
        // The shooter's target: a toy the hero set off, beyond the view.
        var target = Still(Dovi(DoviType.Normal, section, TargetX, Ground));
        new GameObject("Director").AddComponent<Director>().Set(toys, stack, mini, bomb, target);
    }

    static DoviAllScript Dovi(DoviType type, GameObject section, float x, float y) =>
        Place<DoviAllScript>(EnemyTemplates.DoviPathPrefix + Array.Find(EnemyTemplates.DoviVariants, v => v.type == type).name, section, x, y);

    static T Place<T>(string path, GameObject section, float x, float y) where T : EntityScript
    {
        var toy = EngineObject.Instantiate(path, section.Transform).GetComponent<T>();
        toy.Transform.Position = new Vector3(x, y, 0f);
        return toy;
    }

    /// <summary>None of them walks: each stays where it shows itself.</summary>
    static T Still<T>(T toy) where T : EntityScript
    {
        var move = toy.GetComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = move.activatedSpeed = Vector2.Zero;
        if (toy is DoviAllScript dovi)
            foreach (var row in dovi.allSpeeds) row.moveSpeed = row.activatedSpeed = Vector2.Zero;
        return toy;
    }

    /// <summary>Plays the level's part: build mode, then play; it stacks the tower, sets the bomb off and sets off the shooter's target.</summary>
    sealed class Director : Component
    {
        List<EntityScript> row;
        List<DoviAllScript> stack;
        MegaMini mini;
        DoviAllScript bomb, target;
        MegaMiniBullet sample;
        int frame;

        public void Set(List<EntityScript> toys, List<DoviAllScript> tower, MegaMini shooter, DoviAllScript boom, DoviAllScript seen)
        {
            row = toys;
            stack = tower;
            mini = shooter;
            bomb = boom;
            target = seen;
        }

        protected internal override void Update()
        {
            PausableTime.UpdatePausableTime(Time.DeltaTime);
            var bus = EventManager.Instance;
            frame++;
            if (frame == 1) bus.Fire(new LevelManagerStateChange(State.Intro, State.BuildMode));
            else if (frame == PlayFrame) bus.Fire(new LevelManagerStateChange(State.BuildMode, State.PlayMode));
            else if (frame == PlayFrame + 1) target.playerTriggered = true;
            else if (frame == BombFrame) bomb.ActivateMe();
            else if (frame == SampleFrame) HoldSample();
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

        protected internal override void Start() => Application.Quitting += Report;

        protected internal override void OnDestroy() => Application.Quitting -= Report;

        void Report()
        {
            foreach (var toy in row.Concat(stack).Append(mini).Append(bomb))
            {
                var p = toy.Transform.Position;
                string skin = toy.mySkeleton ? toy.mySkeleton.Skeleton?.Skin?.Name : "";
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"{LogPrefix}{toy.Name} at {p.X:0.00} {p.Y:0.00} state {toy.currentState} stacked {(toy is DoviAllScript d ? d.DoviStackList.Count : 0)} skin {skin?.Replace(' ', '_')}"));
            }
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LogPrefix}bullets {mini.bulletCount} bomb timer {bomb.timer:0.00} sample {(sample ? sample.Transform.Position.ToString() : "gone")} dead {(sample && sample.isDead)} shown {(sample && sample.mySkeleton && sample.mySkeleton.Enabled)}"));
        }
    }
}
