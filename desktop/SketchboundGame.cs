using Engine;
using Engine.Graphics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;
using Sketchbound.Desktop.Platform;
using Sketchbound.Desktop.Rendering;

namespace Sketchbound.Desktop;

/// <summary>
/// The desktop window: paces frames, lets device feeds speak, steps the engine once per frame and
/// draws the engine's screen draw list onto a letterboxed virtual screen.
/// </summary>
public sealed partial class SketchboundGame : Game
{
    public const int StartWidth = 1280;   // window pixels
    public const int StartHeight = 720;

    readonly GraphicsDeviceManager graphics;
    readonly LaunchOptions options;
    readonly string firstScene;
    readonly FramePacer pacer = new();
    readonly List<IDeviceFeed> deviceFeeds = new();
    readonly DeviceFrame deviceFrame = new();
    DrawListRenderer renderer;
    ScreenBridge screenBridge;
    int framesStepped, framesDrawn;
    readonly System.Diagnostics.Stopwatch runClock = new();

    /// <summary>True once the graphics device exists and the first frame has been asked for.</summary>
    public bool Started { get; private set; }
    public bool AudioAvailable { get; private set; }
    public IReadOnlyList<IDeviceFeed> DeviceFeeds => deviceFeeds;

    /// <summary>How the virtual screen sits in the window right now.</summary>
    public ScreenTransform VirtualScreen => GraphicsDevice == null
        ? new ScreenTransform(StartWidth, StartHeight)
        : new ScreenTransform(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>Device feeds (desktop/Devices) add themselves here; called once the device exists.</summary>
    partial void AddDeviceFeeds(List<IDeviceFeed> feeds);

    /// <param name="sceneFeeds">Devices the first scene listens to besides those of desktop/Devices.</param>
    public SketchboundGame(LaunchOptions options, string firstScene, IEnumerable<IDeviceFeed> sceneFeeds = null)
    {
        this.options = options;
        this.firstScene = firstScene;
        if (sceneFeeds != null) deviceFeeds.AddRange(sceneFeeds);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = StartWidth,
            PreferredBackBufferHeight = StartHeight,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Frames are paced by FramePacer at Application.TargetFrameRate; vsync only when the game asks.
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Application.ProductName;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.Title = Application.ProductName;
        Activated += (_, _) => FocusChanged(true);
        Deactivated += (_, _) => FocusChanged(false);
        screenBridge = new ScreenBridge(this, graphics);
        screenBridge.Start();
        AudioAvailable = ProbeAudio();
        AddDeviceFeeds(deviceFeeds);
        SceneManager.LoadSceneAsync(firstScene, LoadSceneMode.Single);
        Started = true;
    }

    protected override void LoadContent() => renderer = new DrawListRenderer(GraphicsDevice);

    protected override void Update(GameTime gameTime)
    {
        // The framework runs one update of zero time before the window shows and draws (as XNA did):
        // stepping the game there would make a frame nobody sees, and --frames N would run N + 1.
        if (gameTime.TotalGameTime == TimeSpan.Zero && gameTime.ElapsedGameTime == TimeSpan.Zero) return;
        if (Application.QuitRequested)
        {
            Exit();
            return;
        }
        float delta = pacer.WaitForNextFrame(Application.TargetFrameRate, Engine.Screen.VSync);
        if (framesStepped == 0) runClock.Start();
        screenBridge.ApplyRequests();
        FeedDevices(delta);
        PlayerLoop.Step(delta);
        framesStepped++;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        renderer.Draw(DrawList.Screen, VirtualScreen);
        framesDrawn++;
        base.Draw(gameTime);
        if (options.Frames > 0 && framesStepped >= options.Frames)
        {
            // The back buffer still holds this frame: it is presented only after Draw returns.
            bool written = options.ScreenshotPath == null || WriteScreenshot(options.ScreenshotPath);
            // A screenshot asked for and not written is a failed run, not a normal end.
            Application.Quit(written ? Program.ExitNormal : Program.ExitCrashed);
            Exit();
        }
    }

    static void FocusChanged(bool focused)
    {
        Log.Info(focused ? "Window focused" : "Window lost focus");
        Application.SetFocused(focused);
    }

    void FeedDevices(float delta)
    {
        if (deviceFeeds.Count == 0) return;
        deviceFrame.Screen = VirtualScreen;
        deviceFrame.WindowActive = IsActive;
        deviceFrame.DeltaSeconds = delta;
        deviceFrame.AudioAvailable = AudioAvailable;
        deviceFrame.PointerRead = SdlPointer.TryRead(out var pointer, out var buttons);
        deviceFrame.PointerWindow = pointer;
        deviceFrame.PointerButtons = buttons;
        foreach (var feed in deviceFeeds)
        {
            try { feed.Poll(deviceFrame); }
            catch (Exception e) { Log.Exception(e, $"Device feed {feed.GetType().Name}"); }
        }
    }

    bool WriteScreenshot(string path)
    {
        try
        {
            BackBufferScreenshot.Write(GraphicsDevice, path);
            Log.Info($"Screenshot written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            Console.Error.WriteLine($"{Application.ProductName}: screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Without a sound device the framework throws on first use; the game then runs silent.</summary>
    static bool ProbeAudio()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return true;
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            Log.Warning($"No sound device ({e.GetType().Name}); running silent");
            return false;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Application.Quit(); // a closed window quits like the game's own quit; listeners hear it once
        double seconds = runClock.Elapsed.TotalSeconds;
        string rate = framesStepped > 1 && seconds > 0 ? $" ({(framesStepped - 1) / seconds:F1} frames a second)" : "";
        Log.Info($"Ran {framesStepped} frames in {seconds:F2} s{rate}, {framesDrawn} of them drawn");
        if (renderer != null) Log.Info($"Texture uploads: {renderer.Textures.UploadedPixels} pixels");
        foreach (var feed in deviceFeeds)
        {
            try { feed.Shutdown(); }
            catch (Exception e) { Log.Exception(e, $"Shutting device feed {feed.GetType().Name} down"); }
        }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) renderer?.Dispose();
        base.Dispose(disposing);
    }
}
