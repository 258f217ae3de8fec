// Enumerations shared across subsystems. The save file stores their numbers and several are also
// turned into text by name (scene names, localization keys, animator parameters), so neither the
// names nor the numbers may change.

[Flags]
public enum DamageTypes
{
    None = 1, Normal = 2, SpinAttack = 4, Crush = 8, Spikey = 16, LeftOf = 32, RightOf = 64, FromAbove = 128,
    FromBelow = 256, LightWeight = 512, MediumWeight = 1024, HeavyWeight = 2048, Fire = 4096, Throw = 8192,
    Wind = 16384, Explosive = 32768, Freeze = 65536, IgnoreDirections = 131072, JustActivate = 262144,
}

public enum BiomeTypes { Forest = 0, Factory = 1, Town = 2, Arcade = 3, CandyLand = 4, Pirate = 5, Shadow = 6, Space = 7, Stage = 8, VeggieLand = 9, WaterLand = 10 }

public enum VillageType { Village_Deredezed = 0, Village_Zevevedir = 10, End = 100 }

public enum DayNightCycleType { Day = 0, Night = 1, Sunset = 2, Sunrise = 3, End = 4 }

public enum CollectibleType { None = 0, Coin = 1, Gem = 2, Zidude = 3, Sticker = 4, Toy = 5, StarShard = 6, SmallCoin = 7, MediumCoin = 8, LargeCoin = 9 }

public enum ScoreModifiers { HighVelocity = 1, HighAltitude = 2 }

public enum LevelStatus { NotPlayed = 0, Played = 1, Beaten = 2 }

public enum ScoreEventTypes
{
    Activation = 0, Contact = 1, Defeat = 2, Fling = 3, Squish = 4, Change = 5, Stack = 6, Boom = 7, Bop = 8,
    Bounce = 9, Collect = 10, Plop = 11, Skewer = 12, Toss = 13, Topple = 14, Reflect = 15, CoinCollect = 16,
    Grab = 17, Pop = 18, Bonk = 19, Assist = 20, Sizzle = 21, GemCollect = 22, MagicMarkerBonus = 23, Stun = 24,
    TimeLeft = 25, NoDamage = 26, HighBounce = 27, HighChain = 28, AllCoins = 29, IndirectDefeat = 30,
    Airtime = 31, CoinCollect_Medium = 32, CoinCollect_Large = 33,
}

public enum EntityActivityType
{
    Bounce = 0, SpinAttack = 1, GroundPound = 2, Stacked = 3, Activated = 4, StackExplode = 5, Skewer = 6,
    ChangeState = 7, AffectedEnemy = 8, KnockAway = 9, Collapse = 10, Crushed = 11, Thrown = 12, Collected = 13,
    PlayerTrigger = 14, ThroughHoop = 15, Grab = 16, Pop = 17, Bonk = 18, Assist = 19, Sizzle = 20,
}

public enum AnimationParams
{
    Moving = 0, Alerted = 1, Stunned = 2, Death = 3, ActivateComplete = 4, CollideWithWall = 5, Activated = 6,
    PostActivateMove = 7, PreActivate = 8, LoopActivation = 9, ExtraAnimation1 = 10, ExtraAnimation2 = 11,
    ExtraAnimation3 = 12, ExtraAnimation4 = 13,
}

public enum ElementTypes { Base = 0, Fire = 1, Ice = 2, Wind = 3 }

public enum StoreCategory { Sticker = 0, Template = 1, Stamp = 2, Mechanic = 3, Pattern = 4 }

public enum Stores { Ziriv = 0, Mr_Dira = 1 }

public enum Facing { left = 0, right = 1, up = 2, down = 3 }

public enum SupportedLanguages { English = 0, French = 1, Italian = 2, German = 3, Spanish = 4, Portuguese = 5, Japanese = 6, Korean = 7, Chinese_Traditional = 8, Russian = 9 }

public enum Platforms { SWITCH = 0, IOS = 1, PC = 2, ANDROID = 3 }

/// <summary>Hero abilities a level section may disallow: wall jump, speed boost, ground pound, spin attack, throw, pick up.</summary>
public enum PlayerAbility { WJ = 0, SB = 1, GP = 2, SA = 3, TH = 4, PU = 5 }

public enum KeyboardLayouts { QWERTY = 0, AZERTY = 1 }

public enum ContainerType { Small = 0, Large = 1, Party = 2 }

public enum UpgradeSpawnerStatus { UnCollected = 0, Collected = 1, ConsolationCollected = 2 }

public enum DoviType { Normal = 0, Bucket = 1, Spike = 2, Fire = 3, Wood = 4, Boom = 5 }

/// <summary>Villager animations; the names are the animator bools that play them.</summary>
public enum NPCAnimationName { None = 0, Angry = 1, Celebrate = 2, Happy = 3, Idle = 4, Sad = 5, Suprised = 6, Thinking = 7, Walking = 8, Greeting = 9 }

/// <summary>The villagers by in-world name; village snapshots and the achievement progress store the numbers.</summary>
public enum NPCName
{
    None = 0,
    Nuzor = 1,
    Refur = 2,
    Vedolet = 3,
    Varor = 4,
    Reram = 5,
    Bagesie = 6,
    Loresa = 7,
    Nasar = 8,
    Muzaxo = 9,
    Pibas = 10,
    Mazirby = 11,
    Zage = 12,
    Tomaz = 13,
    Vilal = 14,
    Mafexby = 15,
    Nofun = 16,
    Gemo = 18,
    Gakul = 19,
    Befom = 20,
    Raben = 21,
    Bulirby = 22,
    Guse = 23,
    Lunes = 24,
    Rezon = 25,
    Kezun = 26,
    Fugor = 27,
    Mada = 28,
    Ketol = 29,
    Rokun = 30,
    Degos = 31,
    Rudin = 32,
    Gadir = 33,
    Bafil = 34,
    Faler = 101,
    Suresby = 102,
    Nitiby = 103,
    Natilby = 104,
    Dopixo = 105,
    Vilax = 106,
    Dovam = 107,
    Busor = 108,
    Radaxa = 109,
    Mimur = 110,
    Zudum = 111,
    Kudoby = 112,
    Nusol = 113,
    Lifun = 114,
    Visora = 115,
    Losin = 116,
    Vegon = 118,
    Lefer = 119,
    Zatal = 120,
    Donin = 121,
    Munix = 122,
    Rolamet = 123,
    Biril = 124,
    Raser = 125,
    Bigemby = 126,
    Nasux = 127,
    Lasen = 128,
    Ketam = 129,
    Tafel = 130,
    Pupumo = 131,
    Doton = 132,
    Gamus = 133,
    Pinix = 134,
    Dager = 135,
    Ziriv = 200,
    Zalua = 300,
    Povir = 301,
    Gaman = 302,
    Senes = 303,
    Ponuxo = 304,
    Nupim = 501,
    Sepum = 502,
    Kisom = 503,
    Rekes = 504,
    Rogosby = 505,
    Robu = 506,
    Muvu = 508,
    Tedur = 509,
    Voker = 510,
    Lozos = 511,
    Goralby = 512,
    Befe = 513,
    Liguret = 514,
    Durixet = 515,
    Mamom = 516,
    Fuguxo = 518,
    Zuruma = 519,
    Firino = 520,
    Degexie = 521,
    Dozos = 522,
    Femaa = 523,
    Zodux = 524,
    Pevarby = 525,
    Vurus = 526,
    Mr_Dira = 601,
}

/// <summary>Keys of the save's settings table; a settings row names its key by this text.</summary>
public enum GameSettingsKey
{
    MinCoinSpawners = 0,
    MaxCoinSpawners = 1,
    CoinSpawners_SmallCoinChance = 2,
    CoinSpawners_MediumCoinChance = 3,
    CoinSpawners_LargeCoinChance = 4,
    MinScenerySpawners = 5,
    MaxScenerySpawners = 6,
    ScenerySpawners_CoinChance = 7,
    ScenerySpawners_SmallCoinChance = 8,
    ScenerySpawners_MediumCoinChance = 9,
    ScenerySpawners_LargeCoinChance = 10,
    ScenerySpawners_StickerChance = 11,
    ScenerySpawners_StarChance = 12,
}

/// <summary>The achievements; END only marks the end and is never triggered.</summary>
public enum AchievementType
{
    Dovi_4_Stack = 0, FINISH_BATTLE_WITHOUT_BULDMODE = 1, COLLECT_SHARD = 2, EARN_1_STAR = 3,
    USE_STICKER_IN_EVERY_SLOT = 4, FINISH_GAME = 5, COMPLETE_ALL_DRAWINGS = 6, PLACE_7_TOYS = 7,
    TOY_DESTORYS_TOY = 8, COMBO_4X = 9, LAUNCH_A_ROLLY_USING_FLIPPER = 10, EARN_3_STARS_IN_ALL_BATTLES = 11,
    SCORE_4000_POINTS = 12, COLLECT_ALL_TOYS = 13, SPEND_1000_COINS_IN_SHOP = 14, EARN_3_STARS = 15,
    SPEAK_WITH_ALL_ZIDUDES = 16, COLLECT_200_COINS_IN_VILLAGE = 17, COLLECT_50_SPEED_BOOSTS = 18,
    SPEAK_WITH_ALL_HUMANS = 19, END = 20,
}

/// <summary>Input actions by the ids of the action constants of InputConsts.</summary>
public enum InputActions
{
    None = 0, MOVEMENT_X = 5, MOVEMENT_Y = 6, INTERACT = 7, TOY_PLACEMENT = 8, X = 9, Y = 10, INPUT = 11,
    GROUNDPOUND = 12, SIDESWIPE = 13, CONFIRM = 30, CANCEL = 31, SELECTIONMOVE_X = 32, SELECTIONMOVE_Y = 33,
    CURSORMOVE_X = 37, CURSORMOVE_Y = 38, CURSOR_LEFTCLICK = 39, CURSOR_RIGHTCLICK = 40, UISUBMIT = 41,
    NEXTPAGE = 42, PREVPAGE = 43, MENU = 46, CANVASMOVE_X = 47, CANVASMOVE_Y = 48, UNDO = 49, ZOOMIN = 55,
    ZOOMOUT = 56, CYCLEBRUSH = 57, SPECIALACTION1 = 58, SPECIALACTION2 = 59, REDO = 64, UIHORIZONTAL = 68,
    UIVERTICAL = 69, SELECTION_UP = 71, SELECTION_RIGHT = 72, SELECTION_DOWN = 73, SELECTION_LEFT = 74,
    CATEGORY_UP = 75, CATEGORY_DOWN = 76, CYCLEDRAWSPEED = 77, SELECTIONCURSOR_X = 78, SELECTIONCURSOR_Y = 79,
    TOY_SELECT = 80, TOY_DELETE = 81, TOY_CYCLE_LEFT = 82, TOY_CYCLE_RIGHT = 83, PAUSE = 84, CAMERAMOVE_X = 85,
    CAMERAMOVE_Y = 86, CAMERAZOOM_IN = 87, CAMERAZOOM_OUT = 88, MENU_SELECT = 89, MENU_START = 90,
    TOGGLE_PLAYMODE = 91, SKIP = 92, CHATCONTINUE = 93, CYCLETOOL = 96, STICKERSELECT = 98, CYCLETOOL_PREV = 99,
    UPSWIPE = 100,
}

/// <summary>Kinds of drawing-tool decoration; a decoration row names its kind by this text.</summary>
public enum DecorationType { STAMP = 0, TEMPLATE = 1, TEMPLATE_ARM = 2, TEMPLATE_BODY = 3, TEMPLATE_HEAD = 4, TEMPLATE_LEG = 5, PATTERN = 6 }

/// <summary>Toy-pool ids with a meaning of their own; the data's pool ids are never one of these.</summary>
public enum Reserved_Pools { Player = 0 }

namespace CreationTool
{
    /// <summary>
    /// Sticker slots and sticker categories: an equipped sticker sits on Head, Back, LeftHand, RightHand,
    /// LeftFoot or RightFoot; a catalogue sticker carries Head, Back, Hand or Foot.
    /// </summary>
    public enum EquipmentSlots { None = 0, Head = 1, Back = 2, Foot = 3, Hand = 4, LeftHand = 5, RightHand = 6, LeftFoot = 7, RightFoot = 8, All = 9 }
}
