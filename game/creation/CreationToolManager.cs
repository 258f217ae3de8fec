using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Vantor.Managers;

namespace CreationTool
{
    /// <summary>
    /// Keeps the player's drawings for the whole run: each drawable item's pixels in memory and as a PNG
    /// under "Creations", the stickers equipped on the hero, the drawing templates of each item, the four
    /// outfit loadouts and the backdrop shown behind the creation tool. Drawings reach their files only
    /// when the creation tool closes.
    /// </summary>
    public class CreationToolManager : Manager<CreationToolManager>, ICreationDrawings
    {
        public const string DrawingsFolder = AndroidSaveFileReaderWriter.DrawingsFolder;
        public const string TemplateType = "TEMPLATE";
        const string LoadoutPrefix = "Loadout_";
        const int LoadoutTextureSize = 128;   // pixels per side of a loadout's drawing before its PNG is read
        const int LoadoutIconSize = 512;      // pixels per side of a loadout's icon before its PNG is read

        // The hero's part templates: key suffix and category, in the order the loads are asked for.
        static readonly (string suffix, TemplateCategory category)[] HeroPartTemplates =
        {
            ("Arms", TemplateCategory.Arms), ("Body", TemplateCategory.Body),
            ("Head", TemplateCategory.Head), ("Legs", TemplateCategory.Legs),
        };

        // The first one stays; a later manager removes its scene object.
        protected override InstancePolicy Policy => InstancePolicy.FirstWinsLaterDestroysItsObject;

        public Canvas CreationBackgroundCanvas;
        public CreationItem PlayerDefaultCreationItem;
        public List<CreationItem> StoryCreationItems = new();
        public List<CreationItem> _LoadedCreationItems = new();
        public List<StickerSaveData> CurrentEquippedStickers { get; set; } = new();
        public bool _StickersLoaded;
        public Dictionary<string, List<TemplateData>> _CurrentLoadedTemplates = new();
        public bool _TemplatesLoaded;
        public List<LoadoutData> CurrentLoadouts = new();
        public int _LoadoutCount = 4;

        /// <summary>The drawings folder in the persistent data folder; made when it does not exist.</summary>
        public string SaveDirectory
        {
            get
            {
                var folder = Path.Combine(Application.PersistentDataPath, DrawingsFolder);
                Directory.CreateDirectory(folder);
                return folder;
            }
        }

        protected override void OnAwake() => CurrentEquippedStickers = new List<StickerSaveData>();

        protected override void OnTurnedAway() => Log.Error("Trying to create another instance of the Creation Tool Manager.");

        protected override void Start()
        {
            LoadTexture(PlayerDefaultCreationItem);
            foreach (var item in StoryCreationItems)
                if (item != null) LoadTexture(item);
            InitializeLoadouts();
            EventManager.Instance?.Register<LoadSavedGameEvent>(OnLoadSavedGame);
        }

        protected override void OnDestroyed() => EventManager.Instance?.Unregister<LoadSavedGameEvent>(OnLoadSavedGame);

        /// <summary>Takes the equipped stickers from the save record first, then on a later frame starts the template loads.</summary>
        protected override void Update()
        {
            if (!_StickersLoaded)
            {
                if (GameSave.CurrentSave == null) return;
                CurrentEquippedStickers = GameSave.CurrentSave.SavedStickerData;
                _StickersLoaded = true;
                return;
            }
            if (!_TemplatesLoaded) InitializeTemplates();
        }

        void OnLoadSavedGame(Event e)
        {
            CurrentEquippedStickers = GameSave.CurrentSave.SavedStickerData;
            InitializeTemplates();
            InitializeLoadouts();
        }

        // ---- drawings ----

        /// <summary>The first story item with this id; the hero drawing is not searched.</summary>
        public CreationItem GetCreationItemWithId(string creationItemId) =>
            StoryCreationItems.Find(item => item != null && item.CreationId == creationItemId);

        string DrawingPath(CreationItem item) => Path.Combine(SaveDirectory, item.CreationId + ".png");

        /// <summary>
        /// Makes the item's SavedTexture from its PNG, or from its original picture (written out as the PNG)
        /// when the file is missing or unusable, and has its writer show it.
        /// </summary>
        public void LoadTexture(CreationItem creationItemToLoad)
        {
            var item = creationItemToLoad;
            if (item == null)
            {
                Log.Error("No creation item");
                return;
            }
            if (string.IsNullOrEmpty(item.CreationId))
            {
                Log.Error("Empty file name. Skipping loading of: " + item.Name);
                return;
            }
            var size = item.GetSize;
            item.SavedTexture = NewDrawingTexture(item, size);
            var path = DrawingPath(item);
            if (item.ResetOnStart) CopyOriginal(item);
            else if (!ReadDrawing(item, path, size))
            {
                GameSave.SaveTexture(item.originalTexture, path);
                CopyOriginal(item);
            }
            item.SavedTexture.Apply();
            var writer = item.spriteWriter;
            writer?.WriteBaseTexture(item.SavedTexture, writer.WriteOutlines ? item.OutlineTexture : null);
            item.RequiresSave = false;
            _LoadedCreationItems.Add(item);
        }

        /// <summary>
        /// Reads the item's PNG into SavedTexture. A file that does not decode, or decodes at another size
        /// than the item's, is kept aside as ".png.bad" rather than overwritten, and SavedTexture is made
        /// again at the item's size.
        /// </summary>
        bool ReadDrawing(CreationItem item, string path, Vector2 size)
        {
            var texture = item.SavedTexture;
            bool read = GameSave.LoadSavedTexture(path, ref texture);
            if (read && texture.Width == (int)size.X && texture.Height == (int)size.Y) return true;
            if (read) item.SavedTexture = NewDrawingTexture(item, size);
            var kept = GameSave.SetAsideSavedTexture(path);
            if (kept != null)
                Log.Warning(read
                    ? $"Drawing {path} is {texture.Width}x{texture.Height}, not {(int)size.X}x{(int)size.Y}; kept it as {kept} and started from the original picture"
                    : $"Drawing {path} could not be decoded; kept it as {kept} and started from the original picture");
            return false;
        }

        static Texture2D NewDrawingTexture(CreationItem item, Vector2 size) =>
            new((int)size.X, (int)size.Y, TextureFormat.ARGB32, false) { Name = item.CreationId, FilterMode = FilterMode.Point };

        static void CopyOriginal(CreationItem item)
        {
            if (item.originalTexture == null)
            {
                Log.Error("No original Texture: " + item.CreationId);
                return;
            }
            item.SavedTexture.SetPixels32(item.originalTexture.GetPixels32());
        }

        public void SaveTexture(CreationItem itemToSave)
        {
            GameSave.SaveTexture(itemToSave.SavedTexture, DrawingPath(itemToSave));
            itemToSave.RequiresSave = false;
        }

        public void DeleteTexture(CreationItem itemToDelete) => GameSave.DeleteTexture(DrawingPath(itemToDelete));

        /// <summary>Writes every changed drawing; the creation tool calls it when it closes.</summary>
        public void CheckForSaves()
        {
            if (_LoadedCreationItems == null || _LoadedCreationItems.Count == 0)
            {
                Log.Error("No creation items loaded");
                return;
            }
            foreach (var item in _LoadedCreationItems)
                if (item.RequiresSave) SaveTexture(item);
        }

        /// <summary>Every drawing back to its original picture and every loadout empty; the equipped stickers stay.</summary>
        public void ClearAllDrawings()
        {
            DeleteTexture(PlayerDefaultCreationItem);
            LoadTexture(PlayerDefaultCreationItem);
            foreach (var item in StoryCreationItems)
            {
                if (item == null) continue;
                DeleteTexture(item);
                LoadTexture(item);
            }
            foreach (var loadout in CurrentLoadouts)
            {
                GameSave.DeleteTexture(LoadoutPath(loadout.LoadoutIndex));
                GameSave.DeleteTexture(LoadoutIconPath(loadout.LoadoutIndex));
            }
            InitializeLoadouts();
        }

        // ---- stickers ----

        /// <summary>Equips a new sticker list, records it in the save and tells the hero.</summary>
        public void SetCurrentStickerLoadout(List<StickerSaveData> stickerData)
        {
            AchievementTracker.CheckForStickerAchievement(stickerData);
            CurrentEquippedStickers = stickerData;
            if (GameSave.CurrentSave != null)
            {
                GameSave.CurrentSave.SavedStickerData = stickerData;
                GameManager.Instance?.QueueSave(0);
            }
            EventManager.Instance?.Fire(new StickersUpdatedEvent());
        }

        // ---- templates ----

        /// <summary>
        /// Starts loading the pictures of every template row; they arrive in later frames, in the order
        /// the loads complete. The hero's rows also bring a picture per body part.
        /// </summary>
        public void InitializeTemplates()
        {
            var save = GameSave.CurrentSave;
            if (save == null) return;
            _CurrentLoadedTemplates.Clear();
            foreach (var row in save.Decorations ?? new List<DecorationData>())
            {
                if (row?.Type != TemplateType) continue;
                try
                {
                    if (!_CurrentLoadedTemplates.ContainsKey(row.CreationItem_Id)) _CurrentLoadedTemplates[row.CreationItem_Id] = new List<TemplateData>();
                    if (row.CreationItem_Id == DataManager.PlayerCreationItemId)
                        foreach (var (suffix, category) in HeroPartTemplates)
                            LoadTemplate(row, row.Sprite_Path + "_" + suffix, category);
                    LoadTemplate(row, row.Sprite_Path, TemplateCategory.Complete);
                }
                catch (Exception e)
                {
                    Log.Error(e.Message);
                }
            }
            _TemplatesLoaded = true;
        }

        void LoadTemplate(DecorationData row, string key, TemplateCategory category)
        {
            var handle = AssetLoader.LoadAssetAsync<Sprite>(key);
            handle.Completed += h =>
            {
                if (h.Status != AsyncStatus.Succeeded)
                {
                    Log.Error($"Template picture {key} did not load: {h.Error}");
                    return;
                }
                // A reload may have emptied the map since this load began; the picture joins the new list.
                if (!_CurrentLoadedTemplates.TryGetValue(row.CreationItem_Id, out var list))
                    _CurrentLoadedTemplates[row.CreationItem_Id] = list = new List<TemplateData>();
                list.Add(new TemplateData(row.Decoration_Id, category, h.Result));
            };
        }

        /// <summary>The item's loaded templates by category, in load order; with isFoundOnly, those of rows not found yet are left out.</summary>
        public Dictionary<TemplateCategory, List<Sprite>> GetTemplates(string creationID, bool isFoundOnly)
        {
            var templates = new Dictionary<TemplateCategory, List<Sprite>>();
            if (creationID == null || !_CurrentLoadedTemplates.TryGetValue(creationID, out var loaded))
            {
                Log.Error("No Templates for: " + creationID);
                return templates;
            }
            foreach (var template in loaded)
            {
                if (isFoundOnly && DataManager.GetDecorationDataFromId(template.TemplateID) is DecorationData row && !row.Is_Found) continue;
                if (!templates.TryGetValue(template.Category, out var sprites)) templates[template.Category] = sprites = new List<Sprite>();
                sprites.Add(template.TemplateSprite);
            }
            return templates;
        }

        // ---- loadouts ----

        string LoadoutPath(int index) => Path.Combine(SaveDirectory, LoadoutPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        string LoadoutIconPath(int index) => Path.Combine(SaveDirectory, LoadoutPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Icon.png");

        public void InitializeLoadouts()
        {
            CurrentLoadouts = new List<LoadoutData>();
            for (int i = 0; i < _LoadoutCount; i++)
            {
                var loadout = new LoadoutData { LoadoutIndex = i };
                LoadLoadout(loadout);
                CurrentLoadouts.Add(loadout);
            }
        }

        /// <summary>Fills a loadout from its two PNGs and the save record; a missing file marks it new.</summary>
        public void LoadLoadout(LoadoutData loadoutData)
        {
            int index = loadoutData.LoadoutIndex;
            loadoutData.CharacterTexture = ReadLoadoutPicture(loadoutData, LoadoutPath(index), LoadoutTextureSize);
            loadoutData.IconTexture = ReadLoadoutPicture(loadoutData, LoadoutIconPath(index), LoadoutIconSize);
            var icon = loadoutData.IconTexture;
            loadoutData.IconSprite = Sprite.Create(icon, new Rect(0, 0, icon.Width, icon.Height), new Vector2(0.5f, 0.5f), 100f);
            if (!loadoutData.NewLoadout && GameSave.CurrentSave?.LoadoutStickers != null
                && GameSave.CurrentSave.LoadoutStickers.TryGetValue(index, out var stickers))
                loadoutData.SavedStickers = stickers;
        }

        static Texture2D ReadLoadoutPicture(LoadoutData loadout, string path, int side)
        {
            var texture = new Texture2D(side, side, TextureFormat.ARGB32, false) { Name = Path.GetFileNameWithoutExtension(path), FilterMode = FilterMode.Point };
            if (GameSave.LoadSavedTexture(path, ref texture)) texture.Apply();
            else loadout.NewLoadout = true;
            return texture;
        }

        /// <summary>Writes the loadout's drawing and icon and records its stickers in the save (saved with the next save).</summary>
        public void SaveLoadout(LoadoutData loadoutData)
        {
            GameSave.SaveTexture(loadoutData.CharacterTexture, LoadoutPath(loadoutData.LoadoutIndex));
            GameSave.SaveTexture(loadoutData.IconTexture, LoadoutIconPath(loadoutData.LoadoutIndex));
            var save = GameSave.CurrentSave;
            if (save == null) return;
            save.LoadoutStickers ??= new Dictionary<int, List<StickerSaveData>>();
            save.LoadoutStickers[loadoutData.LoadoutIndex] = loadoutData.SavedStickers;
        }

        // ---- background ----

        public void SetBackgroundCameraTarget(Camera newCam)
        {
            if (newCam == null)
            {
                Log.Error("Null camera for background");
                return;
            }
            CreationBackgroundCanvas.WorldCamera = newCam;
        }

        public void EnableBackgroundCamera(bool isActive) => CreationBackgroundCanvas.GameObject.SetActive(isActive);
    }
}
