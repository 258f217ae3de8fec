using System.Numerics;
using CreationTool;
using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The drawing tool as the game opens it: "Main" with its managers and the save of the data folder
/// (named, when it has no name yet, and every sticker found), the title left, and the tool open on the hero drawing. Places are
/// virtual-screen pixels (top left, y down) so the window tests can drag on the canvas and click.
/// </summary>
public static class CreationToolTestScene
{
    public const string Name = "CreationToolTestScene";
    public const string LogPrefix = "Creation tool test scene: ";
    public const string PlayerName = "Sketcher";

    public static readonly Vector2 FinishButton = CreationToolTemplate.ToScreen(CreationToolTemplate.FinishCentre);
    public static readonly Vector2 LargestSizeButton = CreationToolTemplate.ToScreen(CreationToolTemplate.SizeButtonCentre(3));
    public static readonly Vector2 PenButton = CreationToolTemplate.ToScreen(CreationToolTemplate.ToolButtonCentre(0));
    public static readonly Vector2 EraserButton = CreationToolTemplate.ToScreen(CreationToolTemplate.ToolButtonCentre(1));
    public static Vector2 Crayon(int index) => CreationToolTemplate.ToScreen(CreationToolTemplate.CrayonCentre(index));
    public static readonly Vector2 NameField = CreationToolTemplate.ToScreen(CreationToolTemplate.NameFieldCentre);
    public static readonly Vector2 NamingFinish = CreationToolTemplate.ToScreen(CreationToolTemplate.NamingFinishCentre);
    public static readonly Vector2 YesButton = CreationToolTemplate.ToScreen(new Vector2(-200, -190));
    public static readonly Vector2 HoleCentre = CreationToolTemplate.ToScreen(CreationToolTemplate.HoleCentre);
    public static readonly Vector2 StickerTab = new(567, 88), OutfitTab = new(115, 88);
    public static Vector2 StickerSlot(CreationTool.EquipmentSlots slot) => CreationToolTemplate.ToScreen(OutfitPagesTemplate.SlotCentre(slot));
    public static Vector2 StickerCell(int column, int row) => CreationToolTemplate.ToScreen(OutfitPagesTemplate.GridCellCentre(column, row));
    public static Vector2 StickerPreview => CreationToolTemplate.ToScreen(OutfitPagesTemplate.StickerPreviewCentre);
    public static Vector2 Outfit(int index) => CreationToolTemplate.ToScreen(OutfitPagesTemplate.OutfitCentre(index));
    public static readonly Vector2 SaveOutfit = CreationToolTemplate.ToScreen(OutfitPagesTemplate.SaveCentre);
    /// <summary>Screen pixels per canvas pixel of the hero drawing, fitted to the hole's height.</summary>
    public static float CanvasScale => CreationToolTemplate.HoleSize.Y / CreationToolTemplate.HeroDrawingSize;

    /// <summary>The screen point over a pixel of the hero drawing (rows from the bottom).</summary>
    public static Vector2 ScreenOfDrawingPixel(Vector2 pixel) =>
        HoleCentre + new Vector2(pixel.X + 0.5f - CreationToolTemplate.HeroDrawingSize / 2f, CreationToolTemplate.HeroDrawingSize / 2f - pixel.Y - 0.5f) * CanvasScale;

    public static void Register() => SceneManager.Register(Name, _ => Build());

    static void Build()
    {
        var go = new GameObject("Creation Tool Test");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Opener>();
    }

    /// <summary>Loads "Main" in place of the test scene and, once the title is up, leaves it for the tool.</summary>
    sealed class Opener : Component
    {
        protected internal override void Start() => SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);

        protected internal override void Update()
        {
            var title = FindObjectOfType<MainMenu>();
            if (title == null || !title.IsActive) return;
            var save = GameSave.CurrentSave;
            // Every sticker found, so the sticker page has some to place.
            foreach (var sticker in save.StickerData) sticker.IsFound = true;
            if (string.IsNullOrEmpty(save.PlayerName))
            {
                save.PlayerName = PlayerName;
                GameManager.Instance.QueueSave(0);
            }
            title.CloseMenu(() => GameManager.Instance.CloseScene());
            MenuManager.Instance.OpenCreationTool(CreationToolManager.Instance.PlayerDefaultCreationItem,
                () => Log.Info(LogPrefix + "the tool is open"), () => Log.Info(LogPrefix + "the tool closed"));
            Destroy(GameObject);
        }
    }
}
