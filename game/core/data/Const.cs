/// <summary>Game-wide design values.</summary>
public static class Const
{
    // Story steps up to which villagers use their early and mid-game chat lines; later ones use "End".
    public static int EARLY_GAME_SEQUENCE_END = 50;
    public static int MID_GAME_SEQUENCE_END = 100;
    // Story steps from which the radial menu shows its time button and its village portal.
    public static int TIME_MOVER_UNLOCKED = 31;
    public static int VILLAGE_PORTAL_UNLOCKED = 43;
    /// <summary>Most coin worth the village spawners may spawn in one story step.</summary>
    public static int MAX_COINS_FROM_SPAWNER_IN_SEQUENCE = 100;
    public static int SHARDS_REQUIRED_FOR_1_STAR = 3;
    // Coins given instead of a level's tier reward when the player already reached that tier.
    public static int TIER_1_CONSULTATION_REWARD = 5;
    public static int TIER_2_CONSULTATION_REWARD = 10;
    public static int TIER_3_CONSULTATION_REWARD = 25;
    /// <summary>Sequences after whose cinematics the avatar keeps its saved village positions.</summary>
    public static List<int> DONT_RESET_PLAYERPOSITIONS_SEQUENCES = new() { 69 };

    public const float CINEMATIC_CAMERA_SIZE_FOR_4_3 = 8.4375f;   // world units of half the view height
    public const int NUMBER_OF_SPEED_BOOSTS_TO_COLLECT = 50;
    public const int NUMBER_OF_HUMAN_NPCS = 15;
    public const int NUMBER_OF_ZIDUDE_NPCS = 15;
    public const float BUILD_MODE_HOLD_TIME = 1.0f;               // seconds

    public static float ENEMY_GRAVITY = -15f;
    public static int INK = 10;
    public static int INK_EARNED = 2;
    public static string INK_COUNT_TEXT = "x{0}";
    public static int SAFETY_DISPLAY_MAX = 10;
    public static int FIRST_FREEROAM = 11;
    public static float PICKUP_SCREEN_TIME = 2.5f;                 // seconds
    public static int COIN_AMOUNT_SMALL = 1;
    public static int COIN_AMOUNT_MEDIUM = 5;
    public static int COIN_AMOUNT_LARGE = 10;
    /// <summary>Product number of a PC store; no store service is wired in this build.</summary>
    public static int STEAM_APP_ID = 0;

    /// <summary>Which set of chat lines villagers use at a story step: "Early", "Mid" or "End".</summary>
    public static string ChatPeriodForSequence(int sequenceId)
    {
        if (sequenceId <= EARLY_GAME_SEQUENCE_END) return "Early";
        if (sequenceId <= MID_GAME_SEQUENCE_END) return "Mid";
        return "End";
    }
}

/// <summary>Tags scene objects carry; each text equals its name.</summary>
public static class Tags
{
    public const string Building = "Building";
    public const string Collectible = "Collectible";
    public const string Damage = "Damage";
    public const string Destructible = "Destructible";
    public const string Detector = "Detector";
    public const string EditorOnly = "EditorOnly";
    public const string Enemy = "Enemy";
    public const string Exit = "Exit";
    public const string Finish = "Finish";
    public const string GameController = "GameController";
    public const string MainCamera = "MainCamera";
    public const string Mechanic = "Mechanic";
    public const string MechanicalGate = "MechanicalGate";
    public const string NodeGrid = "NodeGrid";
    public const string NPC = "NPC";
    public const string Player = "Player";
    public const string PointsPopup = "PointsPopup";
    public const string Projectile = "Projectile";
    public const string Respawn = "Respawn";
    public const string Untagged = "Untagged";
}

/// <summary>Collision and render layers: the name, the number and the mask of each. Layers 3, 6 and 7 are unnamed.</summary>
public static class Layers
{
    public const string Default = "Default"; public const int DefaultNumber = 0; public const int DefaultMask = 1 << DefaultNumber;
    public const string TransparentFX = "TransparentFX"; public const int TransparentFXNumber = 1; public const int TransparentFXMask = 1 << TransparentFXNumber;
    public const string IgnoreRaycast = "Ignore Raycast"; public const int IgnoreRaycastNumber = 2; public const int IgnoreRaycastMask = 1 << IgnoreRaycastNumber;
    public const string Water = "Water"; public const int WaterNumber = 4; public const int WaterMask = 1 << WaterNumber;
    public const string UI = "UI"; public const int UINumber = 5; public const int UIMask = 1 << UINumber;
    public const string Canvas = "Canvas"; public const int CanvasNumber = 8; public const int CanvasMask = 1 << CanvasNumber;
    public const string Brush = "Brush"; public const int BrushNumber = 9; public const int BrushMask = 1 << BrushNumber;
    public const string TempRender = "TempRender"; public const int TempRenderNumber = 10; public const int TempRenderMask = 1 << TempRenderNumber;
    public const string Player = "Player"; public const int PlayerNumber = 11; public const int PlayerMask = 1 << PlayerNumber;
    public const string NodeTrigger = "NodeTrigger"; public const int NodeTriggerNumber = 12; public const int NodeTriggerMask = 1 << NodeTriggerNumber;
    public const string CreationTool = "Creation Tool"; public const int CreationToolNumber = 13; public const int CreationToolMask = 1 << CreationToolNumber;
    public const string TriggerableMechanic = "TriggerableMechanic"; public const int TriggerableMechanicNumber = 14; public const int TriggerableMechanicMask = 1 << TriggerableMechanicNumber;
    public const string Enemy = "Enemy"; public const int EnemyNumber = 15; public const int EnemyMask = 1 << EnemyNumber;
    public const string NPC = "NPC"; public const int NPCNumber = 16; public const int NPCMask = 1 << NPCNumber;
    public const string Environment = "Environment"; public const int EnvironmentNumber = 17; public const int EnvironmentMask = 1 << EnvironmentNumber;
    public const string OneWayPlatform = "OneWayPlatform"; public const int OneWayPlatformNumber = 18; public const int OneWayPlatformMask = 1 << OneWayPlatformNumber;
    public const string LocalGoal = "LocalGoal"; public const int LocalGoalNumber = 19; public const int LocalGoalMask = 1 << LocalGoalNumber;
    public const string Manager = "Manager"; public const int ManagerNumber = 20; public const int ManagerMask = 1 << ManagerNumber;
    public const string Collectibles = "Collectibles"; public const int CollectiblesNumber = 21; public const int CollectiblesMask = 1 << CollectiblesNumber;
    public const string LevelTriggerVolume = "LevelTriggerVolume"; public const int LevelTriggerVolumeNumber = 22; public const int LevelTriggerVolumeMask = 1 << LevelTriggerVolumeNumber;
    public const string ElementAgainstElement = "ElementAgainstElement"; public const int ElementAgainstElementNumber = 23; public const int ElementAgainstElementMask = 1 << ElementAgainstElementNumber;
    public const string Selection = "Selection"; public const int SelectionNumber = 24; public const int SelectionMask = 1 << SelectionNumber;
    public const string DetectableNoInteract = "DetectableNoInteract"; public const int DetectableNoInteractNumber = 25; public const int DetectableNoInteractMask = 1 << DetectableNoInteractNumber;
    public const string WallGrab = "WallGrab"; public const int WallGrabNumber = 26; public const int WallGrabMask = 1 << WallGrabNumber;
    public const string EnemyWalkable = "EnemyWalkable"; public const int EnemyWalkableNumber = 27; public const int EnemyWalkableMask = 1 << EnemyWalkableNumber;
    public const string JustCollect = "JustCollect"; public const int JustCollectNumber = 28; public const int JustCollectMask = 1 << JustCollectNumber;
}

/// <summary>The game's drawing layers, in front of "Default" in this order; renderers and canvases name them.</summary>
public static class SortingLayers
{
    /// <summary>Over every actor of a level (all of them draw on "Default"): the points labels.</summary>
    public const string FrontActor = "Front/Actor";

    /// <summary>Adds the layers to the engine's order; adding them again changes nothing.</summary>
    public static void Register() => Engine.Graphics.SortingLayer.Add(FrontActor);
}

public static class Data_Id_Const
{
    public const string ELEM_BALOON = "BALOON";
}
