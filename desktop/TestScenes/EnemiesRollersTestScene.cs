using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The toys that act on other toys on a flat section: a Roly struck into a roll through two Dovis, a
/// Pusher shoving a crate, two Pushers meeting shield to shield, a Dreamer cowering between two Dovis
/// and a decoy barking. When the run ends the scene writes each toy's place and state to the log.
/// </summary>
public static class EnemiesRollersTestScene
{
    public const string Name = "EnemiesRollersTestScene";
    public const string LogPrefix = "Rollers test: ";
    public const string BarkTerm = "Chat/Decoy/Bark/1";
    public static readonly Vector2Int SectionSize = new(26, 16);
    public static readonly Color Sky = TestArena.Sky;
    public const float Ground = 1f;
    public static readonly Vector2 ViewCentre = new(13f, 5f);
    public const float ViewHalfHeight = 7.5f;
    public const float RolyX = 1.5f, CratePusherX = 7.5f, CrateX = 8.6f, PairLeftX = 15.5f, PairRightX = 18.5f;
    public const float DreamerX = 21.5f, DecoyX = 25f;
    public static readonly float[] StruckDovis = { 3.5f, 5f };
    public static readonly float[] GuardDovis = { 19.6f, 23.5f };
    const int CurlFrame = 3, StrikeFrame = 40;

    public static void Register()
    {
        MagicMarker.RegisterTemplate();
        EnemyTemplates.Register();
        TerrainToys.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        var arena = TestArena.Open(Name, EntityStatesTestScene.MapFile, SectionSize, ViewCentre, ViewHalfHeight);
        if (arena == null) return;
        Engine.Text.Localization.LoadTables();

        var toys = new Toys
        {
            Roly = Place<RolyScript>(arena, EnemyTemplates.RolyPath, RolyX, Facing.right),
            CratePusher = Place<PusherScript>(arena, EnemyTemplates.PusherPath, CratePusherX, Facing.right),
            Crate = Place<EntityScript>(arena, TerrainToys.PathOf(TerrainToys.CubeId), CrateX, Facing.left),
            Pair = new[]
            {
                Place<PusherScript>(arena, EnemyTemplates.PusherPath, PairLeftX, Facing.right),
                Place<PusherScript>(arena, EnemyTemplates.PusherPath, PairRightX, Facing.left),
            },
            Dreamer = Place<DreamerScript>(arena, EnemyTemplates.DreamerPath, DreamerX, Facing.right),
            Decoy = Place<DecoyScript>(arena, EnemyTemplates.DecoyPath, DecoyX, Facing.left),
        };
        // A short roll: it passes both walkers and lies stunned before it could come back for them.
        toys.Roly.softTimeCap = 0.9f;
        // Stunned, they stay stunned for the picture.
        toys.Struck = StruckDovis.Select(x => Still(Dovi(arena, x))).ToList();
        foreach (var dovi in toys.Struck) dovi.MaxTimeInStun = 1000f;
        foreach (var x in GuardDovis) Still(Dovi(arena, x));
        toys.Decoy.textBoxCoolDownTime = 0.3f;
        toys.Decoy.textBoxAppearTime = 100f;
        // The hero's strike comes from the left of the ball.
        toys.Striker = new GameObject("Striker") { Tag = Tags.Player };
        toys.Striker.Transform.Position = new Vector3(RolyX - 1f, Ground, 0f);
        new GameObject("Director").AddComponent<Director>().Set(toys);
    }

    static DoviAllScript Dovi(TestArena arena, float x) => Place<DoviAllScript>(arena, EnemyTemplates.DoviPathPrefix + "Standard", x, Facing.left);

    static T Place<T>(TestArena arena, string path, float x, Facing facing) where T : EntityScript
    {
        var toy = arena.Place<T>(path, new Vector2(x, Ground));
        toy.currentFacing = toy.initialFacing = facing;
        toy.UpdateSpriteFacing();
        return toy;
    }

    /// <summary>A Dovi that stays where it stands.</summary>
    static DoviAllScript Still(DoviAllScript dovi)
    {
        var move = dovi.GetComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = move.activatedSpeed = Vector2.Zero;
        foreach (var row in dovi.allSpeeds) row.moveSpeed = row.activatedSpeed = Vector2.Zero;
        return dovi;
    }

    sealed class Toys
    {
        public RolyScript Roly;
        public GameObject Striker;
        public List<DoviAllScript> Struck;
        public PusherScript CratePusher;
        public EntityScript Crate;
        public PusherScript[] Pair;
        public DreamerScript Dreamer;
        public DecoyScript Decoy;
    }

    /// <summary>Plays the level's part: build mode, then play; it keeps the decoy to its first bark, curls the Roly and strikes it.</summary>
    sealed class Director : TestDirector
    {
        Toys toys;

        public void Set(Toys placed) => toys = placed;

        protected override string LogPrefix => EnemiesRollersTestScene.LogPrefix;

        protected override void OnPlayMode() => toys.Decoy.Callouts.RemoveRange(1, toys.Decoy.Callouts.Count - 1);

        protected override void OnFrame()
        {
            if (Frame == CurlFrame) toys.Roly.ActivateMe();
            else if (Frame == StrikeFrame) toys.Roly.ValidateDamage(DamageTypes.Normal, toys.Striker);
        }

        protected override void Report()
        {
            var placed = new List<EntityScript> { toys.Roly, toys.CratePusher, toys.Crate, toys.Pair[0], toys.Pair[1], toys.Dreamer, toys.Decoy };
            placed.AddRange(toys.Struck);
            foreach (var toy in placed)
            {
                var p = toy.Transform.Position;
                Line($"{toy.Name} at {p.X:0.00} {p.Y:0.00} state {toy.currentState} stunned {toy.IsStunned} facing {toy.currentFacing}");
            }
            Line($"cowering {toys.Dreamer.isCowering} bark {toys.Decoy.textBox.ActiveSelf} text {toys.Decoy.CalloutText.Text.Replace(' ', '_')}");
        }
    }
}
