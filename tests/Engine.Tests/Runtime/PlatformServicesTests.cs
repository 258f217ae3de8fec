/*
 * Exercises the engine's static services: resources, keyed asset loading, the data folder, stored
 * settings, the log, random numbers, and quit and focus events. Their state belongs to the whole
 * process, so tests that redirect a folder, a log file, an environment variable or an event put it
 * back in a finally block, even when an assertion fails. Files go under DataFolder, and setting
 * the persistent data path also makes stored settings be read again. Keyed loads finish when
 * PlayerLoop.Step runs a frame, so handles are checked before and after a step.
 */
using Engine;

namespace Engine.Tests.Runtime;

public class PlatformServicesTests : WorldTest
{
    [Fact]
    public void ResourcesLoadRegisteredAssetsByPathAndAllUnderAFolder()
    {
        Resources.RegisterAsset("Tables/Prices/Coins", new TextAsset("Coins", "1,2,3"));
        Resources.RegisterAsset("Tables/Prices/Gems", new TextAsset("Gems", "5"));
        Resources.RegisterAsset("Tables/Other", new TextAsset("Other", "x"));

        Assert.Equal("1,2,3", Resources.Load<TextAsset>("Tables/Prices/Coins").Text);
        Assert.True(Resources.Exists("Tables/Prices/Gems"));
        Assert.False(Resources.Exists("Tables/Prices/Nothing"));
        Assert.Null(Resources.Load<TextAsset>("Tables/Prices/Nothing"));
        // The folder path selects by prefix: Tables/Other shares the first segment but lies
        // outside Tables/Prices, so it is left out. The comparison also fixes the order of the
        // result.
        Assert.Equal(new[] { "Coins", "Gems" }, Resources.LoadAll<TextAsset>("Tables/Prices").Select(t => t.Name));
    }

    [Fact]
    public void ResourceFilesAreReadFromTheFolderAndAPathCannotLeaveIt()
    {
        // RootFolder is static, so the old value is kept for the finally block; later tests would
        // otherwise look in this test's folder.
        var old = Resources.RootFolder;
        var root = Path.Combine(DataFolder, "res");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "CSVData"));
            File.WriteAllText(Path.Combine(root, "CSVData", "Words.txt"), "\uFEFFapple\npear");
            File.WriteAllText(Path.Combine(root, "CSVData", ".gitkeep"), "");
            // Lies exactly where "../secret" leads from the root, so the null at the end means the
            // path was refused and not merely that no file was there.
            File.WriteAllText(Path.Combine(DataFolder, "secret.txt"), "no");
            Resources.RootFolder = root;

            Assert.Equal("apple\npear", Resources.Load<TextAsset>("CSVData/Words").Text);
            // A second load hands back the same object, so the file's new text is expected once
            // UnloadUnusedAssets has dropped the kept one.
            Assert.Same(Resources.Load<TextAsset>("CSVData/Words"), Resources.Load<TextAsset>("CSVData/Words"));
            File.WriteAllText(Path.Combine(root, "CSVData", "Words.txt"), "plum");
            Assert.True(Resources.UnloadUnusedAssets().IsDone);
            Assert.Equal("plum", Resources.Load<TextAsset>("CSVData/Words").Text);
            Assert.Single(Resources.LoadAll<TextAsset>("CSVData"));
            Assert.Null(Resources.Load<TextAsset>("../secret"));
        }
        finally { Resources.RootFolder = old; }
    }

    [Fact]
    public void KeyedLoadCompletesInALaterFrameAndReportsFailure()
    {
        AssetLoader.Register("ui/icon-coin", () => new TextAsset("coin", "c"), "icons");
        AssetLoader.Register("ui/icon-gem", () => new TextAsset("gem", "g"), "icons");
        // The factory throws when the asset is asked for, not at registration. The loader must
        // turn the exception into a failed handle whose Error carries its message, and the step
        // below must not throw.
        AssetLoader.Register("ui/broken", () => throw new IOException("disk gone"));

        var one = AssetLoader.LoadAssetAsync<TextAsset>("ui/icon-coin");
        var missing = AssetLoader.LoadAssetAsync<TextAsset>("ui/none");
        var broken = AssetLoader.LoadAssetAsync<TextAsset>("ui/broken");
        var label = AssetLoader.LoadAssetsAsync<TextAsset>("icons");
        int callbacks = 0;
        // Subscribing after the load has begun still works, because completion waits for a frame.
        // That is why the count is 0 here and 1 after the step.
        one.Completed += _ => callbacks++;
        Assert.False(one.IsDone);
        Assert.Equal(0, callbacks);

        PlayerLoop.Step(0.01f);
        Assert.Equal(AsyncStatus.Succeeded, one.Status);
        Assert.Equal("c", one.Result.Text);
        Assert.Equal(1, callbacks);
        Assert.Equal(AsyncStatus.Failed, missing.Status);
        Assert.Contains("ui/none", missing.Error);
        Assert.Equal(AsyncStatus.Failed, broken.Status);
        Assert.Contains("disk gone", broken.Error);
        Assert.Equal(new[] { "coin", "gem" }, label.Result.Select(t => t.Name));
        // The handle carries the failure; whether it is worth an error line is the caller's call.
        Assert.False(Log.Contains(LogLevel.Error, "ui/none"));
    }

    /// <summary>
    /// One missing key marks the whole handle as failed, yet Result still holds the asset for "a".
    /// Callers therefore can't take a failed status to mean an empty result.
    /// </summary>
    [Fact]
    public void LoadingSeveralKeysFailsWhenOneFailsButKeepsTheOthers()
    {
        AssetLoader.Register("a", () => new TextAsset("a", "1"));
        var handle = AssetLoader.LoadAssetsAsync<TextAsset>(new[] { "a", "b-missing" });
        PlayerLoop.Step(0.01f);
        Assert.Equal(AsyncStatus.Failed, handle.Status);
        Assert.Single(handle.Result);
    }

    /// <summary>
    /// Works up the order of precedence: first the product name under the platform's data
    /// directory, then the product's environment variable, then the explicit override. Each stage
    /// leaves the weaker setting in place, so the stronger one has something to win against.
    /// </summary>
    [Fact]
    public void TheDataFolderIsNamedAfterTheProductUnlessTheOverrideOrTheProductsVariableNameOne()
    {
        var (product, variable) = (Application.ProductName, Application.DataFolderVariable);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var fromVariable = Path.Combine(DataFolder, "from-variable");
        try
        {
            Application.SetProduct("Engine Test Product", "ENGINE_TEST_DATA");
            // Null takes away the explicit override, which would otherwise hide both the product
            // name and the variable.
            Application.SetPersistentDataPath(null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", DataFolder);
            // XDG_DATA_HOME is a Linux desktop convention, so the exact default folder is checked
            // on that platform alone.
            if (Application.Platform == RuntimePlatform.LinuxPlayer)
                Assert.Equal(Path.Combine(DataFolder, "Engine Test Product"), Application.PersistentDataPath);

            Environment.SetEnvironmentVariable("ENGINE_TEST_DATA", fromVariable);
            Assert.Equal(fromVariable, Application.PersistentDataPath);
            // The test did not create this folder, so its existence shows that the engine does so
            // by the time the path has been read.
            Assert.True(Directory.Exists(fromVariable));

            Application.SetPersistentDataPath(DataFolder);
            Assert.Equal(Path.GetFullPath(DataFolder), Application.PersistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ENGINE_TEST_DATA", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Application.SetProduct(product, variable);
            Application.SetPersistentDataPath(DataFolder);
        }
    }

    [Fact]
    public void StoredSettingsSurviveARestart()
    {
        StoredSettings.SetInt("volume", 7);
        StoredSettings.SetFloat("speed", 1.5f);
        StoredSettings.SetString("name", "Ada");
        // Saving must come before the path is set again, since that discards the values in memory
        // and leaves the file as their source.
        StoredSettings.SaveIfChanged();
        Application.SetPersistentDataPath(DataFolder); // as a new run would: the values are read again

        Assert.Equal(7, StoredSettings.GetInt("volume"));
        Assert.Equal(1.5f, StoredSettings.GetFloat("speed"));
        Assert.Equal("Ada", StoredSettings.GetString("name"));
        Assert.Equal(3, StoredSettings.GetInt("missing", 3));
    }

    [Fact]
    public void UnreadableSettingsFileStartsEmptyWithAnError()
    {
        // The broken file has to be in place before the path is set, because that is what makes
        // the settings be read anew. The failure must end in an empty store and a logged error,
        // not an exception.
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(Path.Combine(DataFolder, StoredSettings.FileName), "{ not json");
        Application.SetPersistentDataPath(DataFolder);
        Assert.False(StoredSettings.HasKey("volume"));
        Assert.True(Log.Contains(LogLevel.Error, "settings"));
    }

    [Fact]
    public void LogKeepsLevelsAndWritesItsFile()
    {
        var file = Path.Combine(DataFolder, "Player.log");
        Log.SetFile(file);
        try
        {
            Log.Info("hello");
            Log.Warning("careful");
            Log.Error("broken");
        }
        finally { Log.SetFile(null); }
        // The log answers from memory after its file has been detached. Contains matches level and
        // text together, so "hello", logged as Info, is not found among the errors.
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        Assert.True(Log.Contains(LogLevel.Error, "broken"));
        Assert.False(Log.Contains(LogLevel.Error, "hello"));
        Assert.Equal(new[] { "[Info] hello", "[Warning] careful", "[Error] broken" }, File.ReadAllLines(file));
    }

    /// <summary>
    /// Seeding again with 42 must restart the sequence, so both runs of five draws agree element by
    /// element. InRange accepts both ends, so the float check leaves open whether 3 itself can be
    /// drawn.
    /// </summary>
    [Fact]
    public void SeededRandomRepeats()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Seed(42);
        var second = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        Assert.All(Enumerable.Range(0, 100).Select(_ => GameRandom.Range(2f, 3f)), v => Assert.InRange(v, 2f, 3f));
    }

    [Fact]
    public void QuitIsRecordedWithItsExitCode()
    {
        bool told = false;
        // Told is a local function; removing it by name later works because both delegates have
        // the same method and the same captured state, and so compare equal.
        Application.Quitting += Told;
        try
        {
            Application.Quit(4);
            Assert.True(Application.QuitRequested);
            Assert.Equal(4, Application.ExitCode);
            Assert.True(told);
        }
        finally
        {
            Application.Quitting -= Told;
            // Quit sets flags that outlast the test, and clearing them keeps a later test from
            // seeing a quit already requested.
            Application.ResetQuit();
        }

        void Told() => told = true;
    }

    /// <summary>
    /// Four calls give two events: the first true matches the focus already held, false is a
    /// change, the second false repeats it, and the last true is a change again.
    /// </summary>
    [Fact]
    public void FocusListenersHearOnlyChanges()
    {
        var heard = new List<bool>();
        Application.FocusChanged += Heard;
        try
        {
            Application.SetFocused(true);
            Application.SetFocused(false);
            Application.SetFocused(false);
            Application.SetFocused(true);
        }
        finally { Application.FocusChanged -= Heard; }
        Assert.Equal(new[] { false, true }, heard);

        void Heard(bool focused) => heard.Add(focused);
    }

    [Fact]
    public void ThrowingQuitListenerDoesNotStopTheQuit()
    {
        // Held in a variable so that the finally block removes this very delegate; a second lambda
        // with the same text would not match it.
        Action bad = () => throw new InvalidOperationException("quit fault");
        Application.Quitting += bad;
        try
        {
            Application.Quit();
            Assert.True(Application.QuitRequested);
            Assert.True(Log.Contains(LogLevel.Error, "quit fault"));
        }
        finally
        {
            Application.Quitting -= bad;
            Application.ResetQuit();
        }
    }
}
