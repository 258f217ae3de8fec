using BenchmarkDotNet.Attributes;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Graphics;

namespace Bench.Creation;

/// <summary>
/// What a hit costs the hero's looks (the sprite writer's sections and the stickers breaking off, one
/// damage level at a time up to 4, then the restore to 0 that puts all six stickers back), and the
/// creation-tool manager's start (every drawing and loadout PNG read).
/// </summary>
[MemoryDiagnoser]
public class HeroAppearanceBenchmarks
{
    const int StickerSide = 256;   // pixels: a sticker picture as large as the crown of the test scene
    string dataFolder;
    CharacterSpriteWriter writer;
    CharacterAttachPoints points;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        dataFolder = Path.Combine(Path.GetTempPath(), "sketchbound-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dataFolder);
        GameSave.CurrentSave = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoRoot(), "content", "StreamingAssets", GameSave.SAVE_GAME_TEMPLATE)));
        var picture = new Texture2D(StickerSide, StickerSide);
        Array.Fill(picture.RawPixels, new Color32(200, 100, 50, 200));
        foreach (var row in GameSave.CurrentSave.StickerData) row.StickerSprite = Sprite.Create(picture);

        new GameObject("Events").AddComponent<EventManager>();
        var manager = CreationContent.BuildManager();
        for (int i = 0; i < 4; i++)
        {
            var loadout = new LoadoutData { LoadoutIndex = i, CharacterTexture = new Texture2D(512, 512), IconTexture = new Texture2D(512, 512) };
            manager.SaveLoadout(loadout);
        }
        writer = (CharacterSpriteWriter)manager.PlayerDefaultCreationItem.spriteWriter;
        var rig = CreationContent.BuildPreviewRig(writer);
        points = rig.charAttachPoints;
        PlayerLoop.Step(1 / 60f);   // the manager loads the drawings, the attach points read their slots
        manager.CurrentEquippedStickers = new List<StickerSaveData>
        {
            Sticker("H_Crown", EquipmentSlots.Head), Sticker("B_Cape", EquipmentSlots.Back),
            Sticker("A_Mitten", EquipmentSlots.LeftHand), Sticker("A_Claw", EquipmentSlots.RightHand),
            Sticker("F_Boot", EquipmentSlots.LeftFoot), Sticker("F_Flipper", EquipmentSlots.RightFoot),
        };
        Hit(0);
    }

    static StickerSaveData Sticker(string id, EquipmentSlots slot) => new() { StickerID = id, SlotType = slot, ScaleX = 1, ScaleY = 1, ScaleZ = 1 };

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    void Hit(int level)
    {
        writer.SetDamagedLevel(level);
        points.DetachFromDamage(level);
    }

    /// <summary>Hits from level 1 to 4 and the restore to 0 (all six stickers attached again); reported per call pair.</summary>
    [Benchmark(OperationsPerInvoke = 5)]
    public void HitsUpToFourAndBack()
    {
        Hit(1);
        Hit(2);
        Hit(3);
        Hit(4);
        Hit(0);
    }

    /// <summary>The manager's start: the hero and the three story drawings and all eight loadout pictures read from their PNGs.</summary>
    [Benchmark]
    public void ManagerStart()
    {
        var manager = CreationToolManager.Instance;
        manager._LoadedCreationItems.Clear();
        manager.LoadTexture(manager.PlayerDefaultCreationItem);
        foreach (var item in manager.StoryCreationItems) manager.LoadTexture(item);
        manager.InitializeLoadouts();
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sketchbound.slnx"))) return dir.FullName;
        return Environment.GetEnvironmentVariable("SKETCHBOUND_REPO") ?? throw new DirectoryNotFoundException("Set SKETCHBOUND_REPO to the repository folder");
    }
}
