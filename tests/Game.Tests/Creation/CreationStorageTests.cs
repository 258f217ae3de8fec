/*
 * Checks how CreationToolManager keeps drawings, stickers, templates and loadouts, using real PNG
 * files in the creations folder and the save held in the static GameSave.CurrentSave. A test
 * builds small items whose start picture is red, creates a manager, and then either calls one
 * method directly or runs frames so the manager's own start-up does the loading. Blue paint marks
 * what came from a file or a user's change, so a colour tells which source won. A test that needs
 * a save assigns it before the manager's first frame, because start-up takes its stickers and
 * template rows from there. Results are read back from the manager's lists, the files on disk and
 * the logged error lines.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Graphics;
using Vantor.Managers;

namespace Game.Tests.Creation;

public class CreationStorageTests : CreationTest
{
    /// <summary>
    /// What lies at the drawing's path before the load. SameSize matches the 4x4 items from
    /// SmallItem, WrongSize is a valid PNG of 6x3, and Undecodable is not a picture at all.
    /// </summary>
    public enum FileBefore { None, SameSize, Undecodable, WrongSize }

    /// <summary>
    /// Eight bytes that do not match the PNG signature, so decoding has to fail whatever follows.
    /// </summary>
    static readonly byte[] Garbage = { 1, 2, 3, 4, 5, 6, 7, 8 };

    /// <summary>
    /// Rows two and three share the same usable file and differ in ResetOnStart alone: without it
    /// the file's picture is shown, with it the start picture is shown. The last two rows cover a
    /// file that can't be used, which must survive under the ".bad" name.
    /// </summary>
    [Theory]
    [InlineData(FileBefore.None, false, false, false)]
    [InlineData(FileBefore.SameSize, false, true, false)]
    [InlineData(FileBefore.SameSize, true, false, false)]
    [InlineData(FileBefore.Undecodable, false, false, true)]
    [InlineData(FileBefore.WrongSize, false, false, true)]
    public void ADrawingShowsItsPngOrElseItsStartingPictureWrittenOverAnUnusableFileKeptAside(
        FileBefore before, bool resetOnStart, bool showsFile, bool keptAside)
    {
        var item = SmallItem("Lantern");
        item.ResetOnStart = resetOnStart;
        var path = DrawingFile("Lantern");
        // The old pictures are blue while the item's start picture is red, so one colour check
        // shows where the loaded pixels came from. Null means no file is written beforehand.
        byte[] old = before switch
        {
            FileBefore.SameSize => Solid(4, 4, Blue).EncodeToPNG(),
            FileBefore.Undecodable => Garbage,
            FileBefore.WrongSize => Solid(6, 3, Blue).EncodeToPNG(),
            _ => null,
        };
        if (old != null)
        {
            Directory.CreateDirectory(CreationsFolder);
            File.WriteAllBytes(path, old);
            File.WriteAllBytes(path + ".bad", new byte[] { 9, 9 });   // an older one, replaced when a file is set aside
        }
        // No frame is run in this test, so the explicit LoadTexture call is the one load and the
        // list below holds the item once.
        var manager = NewManager(null);

        manager.LoadTexture(item);

        // The size stays 4x4 even when the file on disk was 6x3; a picture of another size is not
        // adopted or stretched into the item.
        Assert.Equal(4, item.SavedTexture.Width);
        Assert.Equal(4, item.SavedTexture.Height);
        AssertAll(item.SavedTexture, showsFile ? Blue : Red);
        // The outline is transparent at (1, 1), so the drawing shows through in the composed
        // sprite there.
        Assert.Equal(showsFile ? Blue : Red, item.spriteWriter.SpriteTexture.GetPixel32(1, 1));
        Assert.Equal(Ink, item.spriteWriter.SpriteTexture.GetPixel32(0, 0));   // the outline laid over
        // With ResetOnStart the red picture is shown but the blue file stays byte for byte as it
        // was. With no file or an unusable one, loading itself writes the red start picture to the
        // path.
        if (resetOnStart || showsFile) Assert.Equal(old, File.ReadAllBytes(path));
        else AssertAll(ReadPng(path), Red);
        // When a file is set aside, its bytes replace the older {9, 9}. When the file was usable,
        // the older copy must be left untouched. With no file beforehand there is nothing to
        // compare.
        if (keptAside) Assert.Equal(old, File.ReadAllBytes(path + ".bad"));
        else if (old != null) Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(path + ".bad"));
        // Loading leaves no save pending, even in the cases where it has just written the file.
        Assert.False(item.RequiresSave);
        Assert.Equal(new[] { item }, manager._LoadedCreationItems);
        Assert.Equal(FilterMode.Point, item.SavedTexture.FilterMode);
    }

    [Fact]
    public void LoadingWithoutAnItemOrAnIdLogsAndListsNothing()
    {
        var manager = NewManager(null);
        // The empty id gives this item the name " asset", which is why its expected log line has
        // two spaces before "asset".
        var noId = SmallItem("");
        var nullId = SmallItem("x");
        // The name was built from "x" at construction and stays "x asset" after the id is cleared,
        // so the log line can still name the item.
        nullId.CreationId = null;

        manager.LoadTexture(null);
        manager.LoadTexture(noId);
        manager.LoadTexture(nullId);

        Assert.Equal(new[] { "No creation item", "Empty file name. Skipping loading of:  asset", "Empty file name. Skipping loading of: x asset" }, ErrorLines());
        Assert.Empty(manager._LoadedCreationItems);
        Assert.Null(noId.SavedTexture);
        // EnumerateFiles throws on a missing folder, so existence is tested first. Either no
        // folder or an empty one passes.
        Assert.False(Directory.Exists(CreationsFolder) && Directory.EnumerateFiles(CreationsFolder).Any());
    }

    /// <summary>
    /// Each row takes away one more picture, and the three sizes differ so the result shows which
    /// was used: outline 8x6, start image 4x4, region 3x5. With none left the size falls back to
    /// 1x1 and the region message is expected twice.
    /// </summary>
    public static TheoryData<bool, bool, bool, Vector2, string[]> SizeCases => new()
    {
        { true, true, true, new Vector2(8, 6), new string[0] },
        { false, true, true, new Vector2(4, 4), new[] { "No outline Texture loaded: Kite" } },
        { false, false, true, new Vector2(3, 5), new[] { "No outline Texture loaded: Kite" } },
        { false, false, false, new Vector2(1, 1), new[] { "No outline Texture loaded: Kite", "No Region Texture loaded: Kite", "No Region Texture loaded: Kite", "one of Outline, StartImage or Region picture must be set" } },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void AnItemsSizeIsItsOutlinesElseItsStartImagesElseItsRegions(bool outline, bool startImage, bool region, Vector2 size, string[] errors)
    {
        var item = new CreationItem
        {
            CreationId = "Kite",
            outlineTexture = outline ? new Texture2D(8, 6) : null,
            startImageTexture = startImage ? new Texture2D(4, 4) : null,
            regionTexture = region ? new Texture2D(3, 5) : null,
        };

        // GetSize is read once before the log is compared, and Width after it, so messages caused
        // by reading Width can't upset the expected lines.
        Assert.Equal(size, item.GetSize);
        Assert.Equal(errors, ErrorLines());
        Assert.Equal((int)size.X, item.Width);
    }

    [Fact]
    public void AMissingStartImageIsMadeOnceFromTheRegionsSizeClearWhite()
    {
        var item = new CreationItem { CreationId = "Kite", regionTexture = new Texture2D(3, 5) };

        // The first read creates the picture from the 3x5 region; the second read below must
        // return that same object, otherwise paint applied to the first would be lost.
        var start = item.StartImageTexture;

        Assert.Same(start, item.StartImageTexture);
        Assert.Equal((3, 5), (start.Width, start.Height));
        Assert.Equal(FilterMode.Point, start.FilterMode);
        // White with zero alpha: invisible, yet its colour channels are not black.
        AssertAll(start, new Color32(255, 255, 255, 0));
    }

    [Fact]
    public void TheLockRegionStandsInForTheRegionButNotForTheDefaultRegion()
    {
        var region = new Texture2D(2, 2);
        var locked = new Texture2D(2, 2);
        var item = new CreationItem { CreationId = "Kite", regionTexture = region, LockRegionTexture = locked };

        // RegionTexture prefers the lock region when one is set, while DefaultRegionTexture keeps
        // returning the plain region, so callers can still reach both.
        Assert.Same(locked, item.RegionTexture);
        Assert.Same(region, item.DefaultRegionTexture);
    }

    [Fact]
    public void StartLoadsTheHeroThenTheStoryItemsSkippingEmptyEntriesThenTheLoadouts()
    {
        var hero = SmallItem("Player");
        var lantern = SmallItem("Lantern");
        var kite = SmallItem("Kite");
        // The null between the two story items stands for an empty entry in the list; start-up has
        // to step over it and still load the kite.
        var manager = NewManager(hero, lantern, null, kite);

        Frames(1);

        // The order matters here: hero first, then the story items in list order.
        Assert.Equal(new[] { hero, lantern, kite }, manager._LoadedCreationItems);
        // Four loadouts exist although no loadout files were written, and each one's index equals
        // its place in the list.
        Assert.Equal(4, manager.CurrentLoadouts.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, manager.CurrentLoadouts.Select(l => l.LoadoutIndex));
        // Neither file existed before, so finding them shows that the first load writes the start
        // picture out.
        Assert.True(File.Exists(DrawingFile("Player")));
        Assert.True(File.Exists(DrawingFile("Kite")));
    }

    [Fact]
    public void OnlyChangedDrawingsAreWrittenWhenTheToolCloses()
    {
        var lantern = SmallItem("Lantern");
        var kite = SmallItem("Kite");
        var manager = NewManager(SmallItem("Player"), lantern, kite);
        // The first frame loads the drawings. Without it SavedTexture would not be set and the
        // painting below would fail.
        Frames(1);
        foreach (var item in new[] { lantern, kite })
        {
            item.SavedTexture.SetPixels32(Solid(4, 4, Blue).GetPixels32());
            item.SavedTexture.Apply();
        }
        // Both drawings are now blue in memory, but just the kite is flagged. The lantern's file
        // must therefore still hold the red written at load, which shows that the flag decides and
        // not a comparison of pixels.
        kite.RequiresSave = true;

        manager.CheckForSaves();

        AssertAll(ReadPng(DrawingFile("Kite")), Blue);
        AssertAll(ReadPng(DrawingFile("Lantern")), Red);
        Assert.False(kite.RequiresSave);
    }

    [Fact]
    public void SavingWithNoDrawingsLoadedLogs()
    {
        var manager = NewManager(null);

        // No frame has run, so nothing has been loaded yet and the call has an empty list to work
        // on.
        manager.CheckForSaves();

        Assert.Equal(new[] { "No creation items loaded" }, ErrorLines());
    }

    [Fact]
    public void TheHeroIsNotFoundByIdUnlessAStoryItemHasItsId()
    {
        var lantern = SmallItem("Lantern");
        var manager = NewManager(SmallItem("Player"), null, lantern);

        // The lookup goes through the story items, not the hero field, and it steps over the null
        // entry. The next line shows that ids are matched with their case.
        Assert.Null(manager.GetCreationItemWithId("Player"));
        Assert.Null(manager.GetCreationItemWithId("lantern"));
        Assert.Same(lantern, manager.GetCreationItemWithId("Lantern"));

        var storyHero = SmallItem("Player");
        // The item is added after the earlier lookups and is found at once, so a search must read
        // the current list and not an index built before.
        manager.StoryCreationItems.Add(storyHero);
        Assert.Same(storyHero, manager.GetCreationItemWithId("Player"));
    }

    [Fact]
    public void ASecondManagerSaysSoAndRemovesItsObject()
    {
        var first = NewManager(null);
        var second = NewManager(null);

        // Both managers start in this frame. The first becomes Instance; the second logs the
        // message and has its whole GameObject destroyed, not just the component.
        Frames(1);

        Assert.Same(first, CreationToolManager.Instance);
        Assert.Contains("Trying to create another instance of the Creation Tool Manager.", ErrorLines());
        Assert.True(second.GameObject.IsDestroyed);
    }

    // ---- stickers ----

    [Fact]
    public void StickersAreTakenFromTheSaveOneFrameAndTemplatesStartedTheNext()
    {
        // Set before the first frame, since that is when the stickers are taken from the save.
        GameSave.CurrentSave = ShippedTemplate();
        var manager = NewManager(SmallItem("Player"));

        // Start-up is spread over two frames: this one takes the stickers, the next starts the
        // templates. Code that needs templates has to wait for the later flag.
        Frames(1);
        Assert.True(manager._StickersLoaded);
        Assert.False(manager._TemplatesLoaded);
        // The manager holds the save's own list, not a copy, so a change through either is seen by
        // both.
        Assert.Same(GameSave.CurrentSave.SavedStickerData, manager.CurrentEquippedStickers);

        Frames(1);
        Assert.True(manager._TemplatesLoaded);
    }

    [Fact]
    public void NothingIsTakenWhileNoSaveIsLoaded()
    {
        var manager = NewManager(null);

        // Called directly with no save present. The loaded flag must stay false, so the state
        // doesn't claim templates that were never read.
        manager.InitializeTemplates();

        Assert.False(manager._TemplatesLoaded);
        Assert.Empty(manager.CurrentEquippedStickers);
    }

    [Fact]
    public void EquippingStickersRecordsThemQueuesASaveAndTellsTheHero()
    {
        GameSave.CurrentSave = ShippedTemplate();
        var manager = NewManager(null);
        int told = 0;
        Bus.Register<StickersUpdatedEvent>(_ => told++);
        var stickers = new List<StickerSaveData> { new() { StickerID = "H_Crown", SlotType = EquipmentSlots.Head } };

        // One call has four effects, checked below: the manager's list, the save's list, a queued
        // save and one event. Manager and save both end up with the very list passed in.
        manager.SetCurrentStickerLoadout(stickers);

        Assert.Same(stickers, manager.CurrentEquippedStickers);
        Assert.Same(stickers, GameSave.CurrentSave.SavedStickerData);
        Assert.True(Manager.SaveQueued);
        Assert.Equal(1, told);
    }

    [Fact]
    public void EquippingStickersWithoutASaveStillEquipsAndTells()
    {
        var manager = NewManager(null);
        int told = 0;
        Bus.Register<StickersUpdatedEvent>(_ => told++);
        var stickers = new List<StickerSaveData> { new() { StickerID = "H_Crown", SlotType = EquipmentSlots.Head } };

        // No save has been assigned, so there is nothing to record in and no save is queued, but
        // the stickers are still equipped and listeners still hear of it once.
        manager.SetCurrentStickerLoadout(stickers);

        Assert.Same(stickers, manager.CurrentEquippedStickers);
        Assert.Equal(1, told);
        Assert.False(Manager.SaveQueued);
    }

    // ---- templates ----

    static int keyCount;

    /// <summary>Registers a picture under a key of this test run; arrival is how long the load takes.</summary>
    static string PictureKey(string name, float arrivalSeconds = 0f)
    {
        // The counter is raised before use, so two pictures with the same name get different keys:
        // after four calls, "a" becomes "Test/a5". This keeps registrations from separate tests
        // apart.
        var key = $"Test/{name}{++keyCount}";
        var sprite = Sprite.Create(new Texture2D(2, 2) { Name = name });
        // The sprite keeps the plain name without the counter, because the expected lists below
        // compare sprite names.
        sprite.Name = name;
        AssetLoader.RegisterSlow(key, arrivalSeconds, () => sprite);
        return key;
    }

    /// <summary>
    /// Builds one decoration row as the save holds it. The path is the key the picture is
    /// registered under, and the type defaults to the exact text that marks a complete template.
    /// </summary>
    static DecorationData TemplateRow(string id, string itemId, string path, bool found, string type = "TEMPLATE") =>
        new() { Type = type, Decoration_Id = id, Sprite_Path = path, Is_Found = found, CreationItem_Id = itemId };

    /// <summary>Sprite path keys whose part pictures exist too ("_Arms" ... "_Legs").</summary>
    static string HeroTemplateKey(string name)
    {
        // The key carries the counter but the part sprites' names don't: a key "Test/knight7"
        // yields the part key "Test/knight7_Arms" holding a sprite named "knight_Arms".
        var key = PictureKey(name);
        foreach (var part in new[] { "Arms", "Body", "Head", "Legs" })
        {
            var sprite = Sprite.Create(new Texture2D(2, 2));
            sprite.Name = name + "_" + part;
            AssetLoader.Register(key + "_" + part, () => sprite);
        }
        return key;
    }

    /// <summary>
    /// Reduces sprites to their names and keeps the order within each category, which the load
    /// order test relies on.
    /// </summary>
    static Dictionary<TemplateCategory, string[]> Names(Dictionary<TemplateCategory, List<Sprite>> templates) =>
        templates.ToDictionary(kv => kv.Key, kv => kv.Value.Select(s => s.Name).ToArray());

    CreationToolManager ManagerWithTemplateRows(params DecorationData[] rows)
    {
        GameSave.CurrentSave = ShippedTemplate();
        GameSave.CurrentSave.Decorations = rows.ToList();
        var manager = NewManager(SmallItem("Player"));
        // One frame takes the stickers and the next starts the template loads; the remaining two
        // let loads with no delay finish before the test looks.
        Frames(4);
        return manager;
    }

    [Fact]
    public void AHeroTemplateRowGivesFivePicturesAndAnotherItemsRowOne()
    {
        // Part pictures are registered for the lantern too, so its single expected picture shows
        // that parts are looked up for the hero alone. The "TEMPLATE_ARM" and lower-case
        // "template" rows must add nothing, since the type has to match exactly.
        var manager = ManagerWithTemplateRows(
            TemplateRow("Knight", "Player", HeroTemplateKey("knight"), found: true),
            TemplateRow("LanternTpl", "Lantern", HeroTemplateKey("lantern"), found: true),
            TemplateRow("Arm", "Player", PictureKey("arm"), found: true, type: "TEMPLATE_ARM"),
            TemplateRow("Odd", "Player", PictureKey("odd"), found: true, type: "template"));

        var hero = Names(manager.GetTemplates("Player", false));
        var lantern = Names(manager.GetTemplates("Lantern", false));

        Assert.Equal(new[] { "knight_Arms" }, hero[TemplateCategory.Arms]);
        Assert.Equal(new[] { "knight_Body" }, hero[TemplateCategory.Body]);
        Assert.Equal(new[] { "knight_Head" }, hero[TemplateCategory.Head]);
        Assert.Equal(new[] { "knight_Legs" }, hero[TemplateCategory.Legs]);
        Assert.Equal(new[] { "knight" }, hero[TemplateCategory.Complete]);
        Assert.Equal(new[] { TemplateCategory.Complete }, lantern.Keys);
        Assert.Equal(new[] { "lantern" }, lantern[TemplateCategory.Complete]);
    }

    [Fact]
    public void FoundOnlyLeavesOutRowsNotFoundAndKeepsTemplatesWithoutARow()
    {
        var manager = ManagerWithTemplateRows(
            TemplateRow("A", "Lantern", PictureKey("a"), found: true),
            TemplateRow("B", "Lantern", PictureKey("b"), found: false),
            TemplateRow("C", "Lantern", PictureKey("c"), found: false));
        // Removed after the pictures have loaded, so C is a template whose row is gone. The
        // found-only list drops B, whose row says not found, and keeps C, which has no row to say
        // so.
        GameSave.CurrentSave.Decorations.RemoveAll(d => d.Decoration_Id == "C");

        Assert.Equal(new[] { "a", "b", "c" }, Names(manager.GetTemplates("Lantern", false))[TemplateCategory.Complete]);
        Assert.Equal(new[] { "a", "c" }, Names(manager.GetTemplates("Lantern", true))[TemplateCategory.Complete]);
    }

    [Fact]
    public void TemplatesListInTheOrderTheirLoadsComplete()
    {
        GameSave.CurrentSave = ShippedTemplate();
        GameSave.CurrentSave.Decorations = new()
        {
            TemplateRow("Slow", "Kite", PictureKey("slow", arrivalSeconds: 0.2f), found: true),
            TemplateRow("Fast", "Kite", PictureKey("fast"), found: true),
        };
        var manager = NewManager(SmallItem("Player"));

        // Four frames are about 0.07 s, less than the slow picture's 0.2 s, so just the fast one
        // is listed. Twenty more bring the total to 0.4 s, and the slow one is then appended
        // although its row comes first.
        Frames(4);
        Assert.Equal(new[] { "fast" }, Names(manager.GetTemplates("Kite", false))[TemplateCategory.Complete]);
        Frames(20);
        Assert.Equal(new[] { "fast", "slow" }, Names(manager.GetTemplates("Kite", false))[TemplateCategory.Complete]);
    }

    [Fact]
    public void AnItemWithoutTemplatesGivesAnEmptyMapAndALogLine()
    {
        var manager = ManagerWithTemplateRows();

        // An unknown item gives an empty map and not null, so callers can loop over the result
        // without a check.
        Assert.Empty(manager.GetTemplates("Bridge", false));
        Assert.Contains("No Templates for: Bridge", ErrorLines());
    }

    [Fact]
    public void ATemplatePictureThatDoesNotLoadIsLeftOutWithALogLine()
    {
        // The first key was never registered, so its load fails; the second row must still be
        // listed.
        var manager = ManagerWithTemplateRows(
            TemplateRow("Gone", "Kite", "Test/NoSuchPicture", found: true),
            TemplateRow("Here", "Kite", PictureKey("here"), found: true));

        Assert.Equal(new[] { "here" }, Names(manager.GetTemplates("Kite", false))[TemplateCategory.Complete]);
        Assert.Contains(ErrorLines(), l => l.StartsWith("Template picture Test/NoSuchPicture did not load"));
    }

    [Fact]
    public void ALoadedSaveBringsItsStickersTemplatesAndLoadouts()
    {
        var manager = ManagerWithTemplateRows(TemplateRow("A", "Kite", PictureKey("a"), found: true));
        var next = ShippedTemplate();
        next.Decorations = new() { TemplateRow("B", "Bridge", PictureKey("b"), found: true) };
        next.LoadoutStickers[1] = new();
        // Both pictures are needed: a loadout without its icon counts as new and would not take
        // its stickers from the save.
        WritePng(Path.Combine(CreationsFolder, "Loadout_1.png"), new Texture2D(8, 8));
        WritePng(Path.Combine(CreationsFolder, "Loadout_1_Icon.png"), new Texture2D(8, 8));
        // The new save has to be in place before the event is fired, because the event carries no
        // save itself.
        GameSave.CurrentSave = next;

        Bus.Fire(new LoadSavedGameEvent());
        Frames(2);

        Assert.Same(next.SavedStickerData, manager.CurrentEquippedStickers);
        // Templates of the former save must be dropped, or the kite's picture would stay on offer
        // in a game that has no such row.
        Assert.False(manager._CurrentLoadedTemplates.ContainsKey("Kite"));
        Assert.Single(manager.GetTemplates("Bridge", false)[TemplateCategory.Complete]);
        Assert.Same(next.LoadoutStickers[1], manager.CurrentLoadouts[1].SavedStickers);
    }

    // ---- loadouts ----

    [Fact]
    public void ALoadoutMissingItsIconIsNewAndTakesNoStickersFromTheSave()
    {
        GameSave.CurrentSave = ShippedTemplate();
        var saved = new List<StickerSaveData> { new() { StickerID = "H_Crown", SlotType = EquipmentSlots.Head } };
        GameSave.CurrentSave.LoadoutStickers[1] = saved;
        // A separate list with the same sticker, so slot 2 has something to take. That makes its
        // empty result below a consequence of the missing icon and not of an empty save.
        GameSave.CurrentSave.LoadoutStickers[2] = new List<StickerSaveData>(saved);
        WritePng(Path.Combine(CreationsFolder, "Loadout_1.png"), Solid(16, 16, Blue));
        WritePng(Path.Combine(CreationsFolder, "Loadout_1_Icon.png"), Solid(32, 32, Green));
        WritePng(Path.Combine(CreationsFolder, "Loadout_2.png"), Solid(16, 16, Blue));
        var manager = NewManager(null);

        manager.InitializeLoadouts();

        // Slot 0 has no files, slot 1 has both pictures and slot 2 has the character picture
        // without its icon.
        var (empty, full, noIcon) = (manager.CurrentLoadouts[0], manager.CurrentLoadouts[1], manager.CurrentLoadouts[2]);
        Assert.True(empty.NewLoadout);
        // The sizes of blank pictures made when no file exists: 128x128 for the character and
        // 512x512 for the icon. Loaded pictures keep their own size, as the 32x32 icon shows.
        Assert.Equal((128, 128), (empty.CharacterTexture.Width, empty.CharacterTexture.Height));
        Assert.Equal((512, 512), (empty.IconTexture.Width, empty.IconTexture.Height));
        Assert.False(full.NewLoadout);
        Assert.Same(saved, full.SavedStickers);
        AssertAll(full.CharacterTexture, Blue);
        Assert.Equal(new Rect(0, 0, 32, 32), full.IconSprite.Rect);
        Assert.Equal(100f, full.IconSprite.PixelsPerUnit);
        Assert.True(noIcon.NewLoadout);
        Assert.Empty(noIcon.SavedStickers);
        // The character picture that does exist is still loaded, even though the loadout counts as
        // new and gets a blank icon.
        AssertAll(noIcon.CharacterTexture, Blue);
        Assert.Equal((512, 512), (noIcon.IconTexture.Width, noIcon.IconTexture.Height));
    }

    [Fact]
    public void SavingALoadoutWritesItsTwoPicturesAndRecordsItsStickers()
    {
        GameSave.CurrentSave = ShippedTemplate();
        var manager = NewManager(null);
        var stickers = new List<StickerSaveData> { new() { StickerID = "F_Boot", SlotType = EquipmentSlots.LeftFoot } };
        var loadout = new LoadoutData { LoadoutIndex = 3, CharacterTexture = Solid(4, 4, Blue), IconTexture = Solid(8, 8, Green), SavedStickers = stickers };

        // The index 3 picks both the file names and the slot in the save's sticker lists. The call
        // changes the save in memory but queues no write of it.
        manager.SaveLoadout(loadout);

        AssertAll(ReadPng(Path.Combine(CreationsFolder, "Loadout_3.png")), Blue);
        AssertAll(ReadPng(Path.Combine(CreationsFolder, "Loadout_3_Icon.png")), Green);
        Assert.Same(stickers, GameSave.CurrentSave.LoadoutStickers[3]);
        Assert.False(Manager.SaveQueued);
    }

    // ---- reset ----

    [Fact]
    public void ClearingAllDrawingsRestartsEveryDrawingAndEmptiesTheFourLoadouts()
    {
        GameSave.CurrentSave = ShippedTemplate();
        var hero = SmallItem("Player");
        var kite = SmallItem("Kite");
        var manager = NewManager(hero, kite);
        // Written before the first frame so that start-up finds both pictures for each slot and
        // none of the loadouts begins as new.
        for (int i = 0; i < 4; i++)
        {
            WritePng(Path.Combine(CreationsFolder, $"Loadout_{i}.png"), Solid(4, 4, Blue));
            WritePng(Path.Combine(CreationsFolder, $"Loadout_{i}_Icon.png"), Solid(4, 4, Blue));
        }
        Frames(1);
        Assert.All(manager.CurrentLoadouts, l => Assert.False(l.NewLoadout));
        kite.SavedTexture.SetPixels32(Solid(4, 4, Blue).GetPixels32());
        // Puts blue on disk as well as in memory, so the red found after clearing can't be left
        // over from the first load.
        manager.SaveTexture(kite);

        manager.ClearAllDrawings();

        // The files are gone and stay gone: the four fresh loadouts exist in memory without being
        // written.
        Assert.Empty(Directory.EnumerateFiles(CreationsFolder, "Loadout_*"));
        Assert.All(manager.CurrentLoadouts, l => Assert.True(l.NewLoadout));
        Assert.Equal(4, manager.CurrentLoadouts.Count);
        AssertAll(ReadPng(DrawingFile("Kite")), Red);
        AssertAll(kite.SavedTexture, Red);
        // Restarting loads each drawing again and appends it to the list, so both items appear
        // twice in the same order.
        Assert.Equal(new[] { hero, kite, hero, kite }, manager._LoadedCreationItems);
    }

    [Fact]
    public void ASaveResetClearsTheDrawings()
    {
        GameSave.CurrentSave = ShippedTemplate();
        var kite = SmallItem("Kite");
        var manager = NewManager(SmallItem("Player"), kite);
        Frames(1);
        kite.SavedTexture.SetPixels32(Solid(4, 4, Blue).GetPixels32());
        manager.SaveTexture(kite);

        // The manager isn't called here; it has to react to the save's reset by itself and restart
        // the drawing in memory and on disk.
        GameSave.ResetGameData();

        AssertAll(ReadPng(DrawingFile("Kite")), Red);
        AssertAll(kite.SavedTexture, Red);
    }

    // ---- background ----

    [Fact]
    public void TheBackgroundFollowsTheCameraItIsGivenAndShowsOnRequest()
    {
        // NewManager sets no background canvas, so this test takes a manager built with its
        // content.
        var manager = CreationContent.BuildManager();
        var canvas = manager.CreationBackgroundCanvas;
        var camera = new GameObject("Tool Camera").AddComponent<Camera>();

        manager.SetBackgroundCameraTarget(null);
        Assert.Null(canvas.WorldCamera);
        Assert.Equal(new[] { "Null camera for background" }, ErrorLines());

        manager.SetBackgroundCameraTarget(camera);
        manager.EnableBackgroundCamera(true);
        Assert.Same(camera, canvas.WorldCamera);
        Assert.True(canvas.GameObject.ActiveSelf);
        manager.EnableBackgroundCamera(false);
        Assert.False(canvas.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDrawingsFolderIsMadeWhenAsked()
    {
        var manager = NewManager(null);

        // Reading the property is what creates the folder, so a caller can write to the returned
        // path straight away.
        var folder = manager.SaveDirectory;

        Assert.Equal(CreationsFolder, folder);
        Assert.True(Directory.Exists(folder));
    }
}
