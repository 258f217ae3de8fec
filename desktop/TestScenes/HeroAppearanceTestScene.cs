using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The hero preview as the creation tool shows it: on the left the hero drawing (a generated picture
/// standing in for the player's), on the right the preview hero wearing it with a crown and a mitten.
/// At <see cref="DamageAt"/> seconds the hero takes two hits' worth of damage: arms and legs turn to
/// the mannequin and the mitten breaks off. Places are virtual-screen pixels (top left, y down).
/// </summary>
public static class HeroAppearanceTestScene
{
    public const string Name = "HeroAppearanceTestScene";
    public const float DamageAt = 1.5f;          // seconds after the scene starts
    public const int DamageLevel = 2;
    public static readonly Rect DrawingRect = new(120, 240, 600, 600);
    public static readonly Rect PreviewRect = new(960, 90, 900, 900);
    static readonly Color32 Backdrop = new(70, 84, 110, 255);

    // Where the window test looks once the damage is dealt (virtual pixels, inside the preview).
    public static readonly Rect LeftLegArea = new(1335, 660, 40, 140);
    public static readonly Rect CrownArea = new(1340, 150, 150, 100);
    public static readonly Rect LeftHandArea = new(1170, 540, 110, 110);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    static void Build()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;
        new GameObject("Events").AddComponent<EventManager>();
        if (GameSave.CurrentSave == null) GameSave.LoadGame(false);

        var manager = CreationContent.BuildManager();
        var hero = manager.PlayerDefaultCreationItem;
        var rig = CreationContent.BuildPreviewRig((CharacterSpriteWriter)hero.spriteWriter);

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var drawing = Picture(canvas, "Drawing", DrawingRect);
        var preview = Picture(canvas, "Preview", PreviewRect);
        preview.Texture = rig.PreviewTexture;
        canvas.AddComponent<Dresser>().Set(manager, rig, drawing);
    }

    static RawImage Picture(GameObject canvas, string name, Rect rect)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(canvas.Transform, false);
        var r = go.GetComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(rect.X, -rect.Y);
        r.SizeDelta = rect.Size;
        return go.AddComponent<RawImage>();
    }

    /// <summary>Once the manager has loaded the hero: draws the stand-in drawing, equips two stickers, and later deals the damage.</summary>
    sealed class Dresser : Component
    {
        CreationToolManager manager;
        PreviewCameraRig rig;
        RawImage drawing;
        float startedAt;
        bool damaged;

        public void Set(CreationToolManager m, PreviewCameraRig r, RawImage d)
        {
            manager = m;
            rig = r;
            drawing = d;
        }

        protected internal override void Start()
        {
            var hero = manager.PlayerDefaultCreationItem;
            StandInDrawing.Paint(hero.SavedTexture);
            hero.spriteWriter.WriteBaseTexture(hero.SavedTexture, null);
            drawing.Texture = hero.SavedTexture;
            manager.SetCurrentStickerLoadout(new List<StickerSaveData>
            {
                Equip("H_Crown", EquipmentSlots.Head, StandInDrawing.Crown()),
                Equip("A_Mitten", EquipmentSlots.LeftHand, StandInDrawing.Mitten()),
            });
            startedAt = Time.TimeSinceStartup;
        }

        static StickerSaveData Equip(string id, EquipmentSlots slot, Sprite picture)
        {
            DataManager.GetStickerData(id).StickerSprite = picture;
            return new StickerSaveData { StickerID = id, SlotType = slot, ScaleX = 1, ScaleY = 1, ScaleZ = 1 };
        }

        protected internal override void Update()
        {
            if (damaged || Time.TimeSinceStartup - startedAt < DamageAt) return;
            damaged = true;
            ((CharacterSpriteWriter)manager.PlayerDefaultCreationItem.spriteWriter).SetDamagedLevel(DamageLevel);
            rig.charAttachPoints.DetachFromDamage(DamageLevel);
        }
    }
}
