using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Vantor.MenuSystem;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The village's menus over a save with coins, a two-star challenge and one found drawing, shown in
/// turn a fixed number of frames each: the challenge page of the level book, a story page, the sticker
/// collection on its sticker tab, and last the shop, which stays open for a player (or xdotool) to buy.
/// Places are virtual-screen pixels (top left, y down) so the window tests can look at them and click.
/// </summary>
public static class MenusIITestScene
{
    public const string Name = "MenusIITestScene";
    public const string LogPrefix = "Menus II test scene: ";

    public const int Coins = 120;
    public const string ChallengeLevel = "Challenge_Nuzor";
    public const int ChallengeHighScore = 1750;                 // two stars of three
    public const string StoryLevel = "Story_Deredezed_Gate";
    public const string FoundDrawing = "Lantern";
    public static readonly string[] FoundStickers = { "H_PartyHat", "A_Mitten" };
    public const Stores Shop = Stores.Ziriv;
    public const int ShopItemIndex = 1;                         // the cape, second sticker of the stall
    public const int ShopItemPrice = 30;

    // The frame at which each screen opens, and one at which it has settled for a screenshot; a book
    // page is closed CloseLead frames before the next screen opens.
    public const int ChallengeFrame = 10, StoryFrame = 190, StickersFrame = 370, ShopFrame = 600;
    public const int ChallengeShot = 150, StoryShot = 330, StickersShot = 570, ShopShot = 700;
    const int CloseLead = 25;

    public static readonly Vector2 FilledStarSample = new(440, 800);      // the centre of the first high-score star
    public static readonly Vector2 HollowStarSample = new(680, 800);      // the third
    public static readonly Vector2 GoalIconSample = new(1293, 380);       // the first of the story page's two goal icons
    public const float CellMargin = 88f;                                  // from a grid cell's centre to its face, clear of the picture
    public static readonly Vector2 FoundSticker = ToVirtual(CollectionTemplates.StickerCellCentre(0, 0));
    public static readonly Vector2 UnfoundSticker = ToVirtual(CollectionTemplates.StickerCellCentre(1, 0));
    public static readonly Vector2 ShopItem = ToVirtual(CollectionTemplates.ShopCellCentre(ShopItemIndex, 0));
    public static readonly Vector2 PurchaseButton = ToVirtual(CollectionTemplates.PurchaseButtonCentre);
    public static readonly Vector2 YesButton = ToVirtual(new Vector2(-200, -190));
    public static readonly Vector2 OwnedSample = PurchaseButton + new Vector2(100, 45);   // the owned badge, below its text

    static Vector2 ToVirtual(Vector2 canvas) => new(960 + canvas.X, 540 - canvas.Y);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    static void Build()
    {
        GameLanguages.Register();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.45f, 0.66f, 0.5f);
        var services = new GameObject("Services");
        services.AddComponent<EventManager>();
        InputSceneObjects.Build();
        new GameObject("Menu Manager").AddComponent<MenuManager>();
        CreationTool.CreationContent.BuildManager();
        new GameObject("Menus II Driver").AddComponent<Driver>();
    }

    /// <summary>Loads the save as the game manager would once the managers are awake: the pictures are registered by then.</summary>
    static void LoadSave()
    {
        GameSave.LoadGame(false);
        var save = GameSave.CurrentSave;
        save.RiraCoins = Coins;
        save.CurrentSequenceId = 20;
        save.RawLevelData.Find(l => l.Level_Key == ChallengeLevel).Player_High_Score = ChallengeHighScore;
        DataManager.SetCreationItemFound(FoundDrawing, true);
        foreach (var id in FoundStickers) DataManager.SetStickerFound(id, true);
        foreach (var id in new[] { "Roly", "Frog" }) DataManager.SetPlayerPoolItem(id, true, true);
        GameSave.SaveGame(false);
    }

    /// <summary>Opens each screen at its frame and reports what a test waits for.</summary>
    sealed class Driver : Component
    {
        int frame;
        int coins = Coins;

        protected internal override void Start() => LoadSave();

        protected internal override void Update()
        {
            frame++;
            var menus = MenuManager.Instance;
            switch (frame)
            {
                case ChallengeFrame:
                    menus.OpenBookMenu(ChallengeLevel, null, null, false);
                    break;
                case StoryFrame - CloseLead:
                    menus.BookMenu.ClosePressed();
                    break;
                case StoryFrame:
                    menus.OpenBookMenu(StoryLevel, null, null, false);
                    break;
                case StickersFrame - CloseLead:
                    menus.BookMenu.ExitBook(null);
                    break;
                case StickersFrame:
                    menus.OpenStickerMenu(null, null);
                    break;
                case StickersFrame + 60:
                    FindObjectOfType<StickerMenu>().stickerTab.OnClick();
                    break;
                case StickersFrame + 120:
                    FindObjectOfType<StickerMenu>()._CurrentStickerButtons.First(b => b.GameObject.ActiveSelf && !b.purchaseBlocker.GameObject.ActiveSelf).OnClick();
                    break;
                case ShopFrame:
                    FindObjectOfType<StickerMenu>().CloseMenu(null);
                    menus.OpenShopMenu(Shop, () => Log.Info(LogPrefix + "shop closed"));
                    break;
                case ShopShot:
                    Log.Info(LogPrefix + "shop open");
                    break;
            }
            int now = GameSave.CurrentSave.RiraCoins;
            if (now == coins) return;
            coins = now;
            Log.Info(LogPrefix + "coins " + now);
        }
    }
}
