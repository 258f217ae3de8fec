using Engine;
using Engine.Graphics;

/// <summary>File access of the save record and of the drawings' PNG files.</summary>
public interface ISaveFileReaderWriter
{
    void Initialize();
    void SaveGame(GameSave currentSave, bool TestMode);
    void SaveBackup(GameSave currentSave, bool TestMode);
    GameSave LoadGame(ref bool newSave, bool TestMode);
    void ResetGameSaveData(bool TestMode);
    GameSave GetSaveFile(ref bool newSave, bool TestMode);
    void SaveTexture(Texture2D textureToSave, string savePath);
    bool LoadTexture(string savePath, ref Texture2D texture);
    void DeleteTexture(string deletePath);
    string SetAsideTexture(string savePath);
    GameSave GetDataTemplate();
}

/// <summary>
/// The storage in use on every platform: the save in the persistent data folder, shipped files read
/// from the streaming-assets folder. Files are written beside their target and moved into place, so a
/// crash mid-write leaves the previous file whole. The log gets sizes, never the save's text.
/// </summary>
public class AndroidSaveFileReaderWriter : ISaveFileReaderWriter
{
    public void Initialize() { }

    static string PersistentPath(string fileName) => Application.PersistentDataPath + "/" + fileName;
    static string StreamingPath(string fileName) => Application.StreamingAssetsPath + "/" + fileName;
    static string SaveFileName(bool testMode) => testMode ? GameSave.Override_File : GameSave.SAVE_GAME_FILE;

    public void SaveGame(GameSave currentSave, bool TestMode) =>
        WriteReplacing(PersistentPath(SaveFileName(TestMode)), SaveJson.Write(currentSave));

    public void SaveBackup(GameSave currentSave, bool TestMode) =>
        WriteReplacing(PersistentPath(TestMode ? GameSave.Override_File : GameSave.SAVE_GAME_FILE_BACKUP), SaveJson.Write(currentSave));

    /// <summary>Always reads the normal save file.</summary>
    public GameSave LoadGame(ref bool newSave, bool TestMode)
    {
        newSave = true;
        return GetSaveFile(ref newSave, false);
    }

    /// <summary>Puts the template's text over the save file; a failure is logged and leaves the file as it was.</summary>
    public void ResetGameSaveData(bool TestMode)
    {
        string text;
        try
        {
            var source = StreamingPath(TestMode ? GameSave.Override_Template : GameSave.SAVE_GAME_TEMPLATE);
            text = File.ReadAllText(source);
            Log.Info($"DownloadHandler {text.Length} characters from {source}");
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return;
        }
        // Putting it in place is a write of the save like any other.
        SaveWriteFailures.TryWrite(() => WriteReplacing(PersistentPath(SaveFileName(TestMode)), text));
    }

    public GameSave GetSaveFile(ref bool newSave, bool TestMode)
    {
        var path = PersistentPath(SaveFileName(TestMode));
        if (File.Exists(path))
        {
            Log.Info($"Reading Save data from {path}, ");
            newSave = false;
        }
        else
        {
            Log.Info("Creating new Save Data");
            ResetGameSaveData(TestMode);
            newSave = true;
        }

        if (TryRead(path, out var save, out var failure)) return save;
        newSave = true;
        // The template could not be put in place (an unwritable folder): play from it in memory.
        if (!File.Exists(path)) return FreshRecord();

        // Keep the unreadable file for the player, then start again from the template so the fresh
        // save carries the whole catalogue.
        string kept;
        try
        {
            kept = KeepUnreadable(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {path} could not be read ({failure}) nor set aside ({e.Message}); starting from a fresh record");
            return FreshRecord();
        }
        Log.Error($"Save file {path} could not be read ({failure}); kept it as {kept} and made a fresh save from the template");
        ResetGameSaveData(TestMode);
        return TryRead(path, out save, out _) ? save : FreshRecord();
    }

    /// <summary>A record for a new game with the whole catalogue: the template as it ships, or bare defaults without one.</summary>
    GameSave FreshRecord() => GetDataTemplate() ?? new GameSave();

    public const string DrawingsFolder = "Creations";

    /// <summary>Writes the texture as PNG; only a plain .png file name in the drawings folder is accepted.</summary>
    public void SaveTexture(Texture2D textureToSave, string savePath)
    {
        var path = DrawingPath(savePath);
        if (path == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        WriteReplacing(path, textureToSave.EncodeToPNG());
    }

    /// <summary>False when the file is missing or no picture; the texture then stays as it was.</summary>
    public bool LoadTexture(string savePath, ref Texture2D texture)
    {
        var path = DrawingPath(savePath);
        if (path == null || !File.Exists(path)) return false;
        return texture.LoadImage(File.ReadAllBytes(path));
    }

    public void DeleteTexture(string deletePath)
    {
        var path = DrawingPath(deletePath);
        if (path != null && File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Moves an unusable drawing to its name + ".bad" (replacing an older one), so the player's picture is
    /// kept while a fresh one takes its place. Gives the new path, or null when there was nothing to move.
    /// </summary>
    public string SetAsideTexture(string savePath)
    {
        var path = DrawingPath(savePath);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            File.Move(path, path + ".bad", true);
            return path + ".bad";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Drawing file {path} could not be set aside: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The drawing file a path names, relative to the persistent data folder or absolute. Paths are made
    /// from item ids, so anything but a plain .png file directly in the drawings folder is refused.
    /// </summary>
    static string DrawingPath(string savePath)
    {
        string folder = Path.GetFullPath(Path.Combine(Application.PersistentDataPath, DrawingsFolder));
        string full = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(savePath))
                full = Path.GetFullPath(Path.IsPathRooted(savePath) ? savePath : Path.Combine(Application.PersistentDataPath, savePath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = null;
        }
        var name = full == null ? null : Path.GetFileName(full);
        bool plain = full != null
            && Path.GetDirectoryName(full) == folder
            && name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            && name.Length > ".png".Length
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
        if (plain) return full;
        Log.Error($"Refused drawing file \"{savePath}\": drawings are plain .png file names inside the {DrawingsFolder} folder");
        return null;
    }

    public GameSave GetDataTemplate()
    {
        try
        {
            var text = File.ReadAllText(StreamingPath(GameSave.SAVE_GAME_TEMPLATE));
            Log.Info($"DownloadHandler {text.Length} characters of the data template");
            var template = SaveJson.Read<GameSave>(text);
            if (template != null) return template;
        }
        catch (Exception e)
        {
            Log.Error($"Failed to load Data template: {e.Message}");
            return null;
        }
        Log.Error("Failed to load Data template");
        return null;
    }

    /// <summary>A save larger than the shipped template times this is not read: no save grows that far by playing.</summary>
    public const int SaveSizeFactor = 100;
    const long SizeLimitWithoutTemplate = 64L * 1024 * 1024;   // bytes, when the template itself is missing

    /// <summary>The most bytes a save file may have to be read.</summary>
    public static long SaveSizeLimit()
    {
        var template = new FileInfo(StreamingPath(GameSave.SAVE_GAME_TEMPLATE));
        return template.Exists ? template.Length * SaveSizeFactor : SizeLimitWithoutTemplate;
    }

    /// <summary>Reads and parses the save; one larger than the limit is left unread and counts as unreadable.</summary>
    static bool TryRead(string path, out GameSave save, out string failure)
    {
        save = null;
        try
        {
            string text;
            using (var stream = File.OpenRead(path))
            {
                long limit = SaveSizeLimit();
                if (stream.Length > limit)
                {
                    failure = $"it is {stream.Length} bytes, more than the {limit} a save may have";
                    return false;
                }
                using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
                text = reader.ReadToEnd();
            }
            Log.Info($"Data {text.Length} characters");
            save = SaveJson.Read<GameSave>(text);
            failure = save == null ? "it holds no save record" : null;
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        return save != null;
    }

    static string KeepUnreadable(string path)
    {
        var folder = Path.GetDirectoryName(path);
        var stem = Path.GetFileNameWithoutExtension(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var kept = Path.Combine(folder, $"{stem}.corrupt-{stamp}.json");
        for (int n = 2; File.Exists(kept); n++) kept = Path.Combine(folder, $"{stem}.corrupt-{stamp}-{n}.json");
        File.Move(path, kept);
        return kept;
    }

    /// <summary>Writes beside the target and moves the finished file over it.</summary>
    static void WriteReplacing(string path, string text) => WriteReplacing(path, System.Text.Encoding.UTF8.GetBytes(text));

    static void WriteReplacing(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(true);
        }
        File.Move(temporary, path, true);
    }
}
