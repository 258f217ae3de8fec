/*
 * Checks four small screen widgets: the prompt that shows for certain input devices, the setter
 * that fits a camera and canvas to a safe area, the cloud strip and the image sizer. Each test
 * builds its widget from bare objects, steps a frame where the widget needs one, and reads the
 * resulting layout or visibility. Widgets that read their fields on activation are built on an
 * inactive object, which is switched on once the fields are filled.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;
using Prompt = Vantor.MenuSystem.ShowControllerButton.ActiveController;

namespace Game.Tests.Menus;

public class ScreenWidgetTests : MenuTest
{
    readonly GameManager game;

    public ScreenWidgetTests()
    {
        game = new GameObject("Game").AddComponent<GameManager>();
        // The prompt tests need only the platform value, so the manager's own frame updates are
        // kept off.
        game.Enabled = false;
    }

    (ShowControllerButton prompt, Image image, GameObject companion) MakePrompt(Prompt visibility)
    {
        var go = new GameObject("Prompt");
        // The object stays inactive until visibility and companion are assigned; otherwise the
        // prompt could start up with unset fields.
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var prompt = go.AddComponent<ShowControllerButton>();
        var companion = new GameObject("Companion");
        prompt.Visiblity = visibility;
        prompt.togglableObjects = new[] { companion };
        go.SetActive(true);
        Frames(1);
        return (prompt, image, companion);
    }

    /// <summary>
    /// Connects a pad and holds a button for two frames so that the input service sees it in use,
    /// then releases it and runs one more; callers can check the prompts at once.
    /// </summary>
    void UseGamepad()
    {
        Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
        Feed.SetGamepadButton(PadId, GamepadElement.DpadDown, true);
        Frames(2);
        Feed.SetGamepadButton(PadId, GamepadElement.DpadDown, false);
        Frames(1);
    }

    /// <summary>
    /// The last two columns are the visibility before and after the pad takes over. Both stays
    /// visible on PC, where the keyboard counts first and the pad after, but on IOS it appears only
    /// with the pad. Touch never shows on PC.
    /// </summary>
    [Theory]
    [InlineData(Prompt.Controller, Platforms.PC, false, true)]
    [InlineData(Prompt.Keyboard, Platforms.PC, true, false)]
    [InlineData(Prompt.Both, Platforms.PC, true, true)]
    [InlineData(Prompt.Both, Platforms.IOS, false, true)]
    [InlineData(Prompt.Touch, Platforms.ANDROID, true, false)]
    [InlineData(Prompt.Touch, Platforms.PC, false, false)]
    [InlineData(Prompt.TouchAndController, Platforms.IOS, true, true)]
    [InlineData(Prompt.KeyboardAndTouch, Platforms.PC, true, false)]
    public void APromptShowsForItsDevicesAndFlipsWhenAPadTakesOver(Prompt visibility, Platforms platform, bool withoutPad, bool withPad)
    {
        // The platform must be set first, because the prompt settles its first state while it is
        // being made.
        game.CurrentPlatform = platform;
        var (_, image, companion) = MakePrompt(visibility);
        Assert.Equal((withoutPad, withoutPad), (image.Enabled, companion.ActiveSelf));
        UseGamepad();                     // the input service announces the change
        Assert.Equal((withPad, withPad), (image.Enabled, companion.ActiveSelf));
    }

    [Fact]
    public void APromptWithoutTheInputServiceLogs()
    {
        EngineObject.Destroy(InputManager);
        // Destruction takes effect with the frame, so the prompt is made only after it and finds
        // no service.
        Frames(1);
        var (prompt, _, _) = MakePrompt(Prompt.Both);
        Assert.True(Log.Contains(LogLevel.Error, "Cannot find InputManager."));
    }

    /// <summary>
    /// Lets a test choose the safe area directly, and change it between frames.
    /// </summary>
    sealed class PretendSafeArea : SafeZoneCameraBoundsSetter
    {
        public Rect Area;
        public override Rect GetSafeZone() => Area;
    }

    [Fact]
    public void ASafeAreaNarrowerThanTheScreenCentresTheCameraAndCanvas()
    {
        var root = new GameObject("Root", typeof(RectTransform), typeof(Canvas));
        var go = new GameObject("View");
        var camera = go.AddComponent<Camera>();
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(root.Transform, false);   // a nested canvas: a root one always spans the screen
        go.AddComponent<Canvas>();
        var setter = go.AddComponent<PretendSafeArea>();
        setter.Area = new Rect(0, 0, Screen.Width, Screen.Height);
        camera.Rect = new Rect(0.2f, 0.2f, 0.5f, 0.5f);
        Frames(2);
        Assert.Equal(new Rect(0.2f, 0.2f, 0.5f, 0.5f), camera.Rect);      // as wide as the screen: untouched

        // A width of 0.9 leaves 0.1, split evenly into 0.05 on each side, so the anchors run from
        // 0.05 to 0.95. The area's own offset of 30 and its reduced height have no effect: the
        // view is centred and keeps its full height.
        setter.Area = new Rect(30, 10, Screen.Width * 0.9f, Screen.Height - 20);
        Frames(1);
        Assert.Equal(0.05f, camera.Rect.X, 4);
        Assert.Equal(0.9f, camera.Rect.Width, 4);
        Assert.Equal((0f, 1f), (camera.Rect.Y, camera.Rect.Height));
        Assert.Equal(0.05f, rect.AnchorMin.X, 4);
        Assert.Equal(0.95f, rect.AnchorMax.X, 4);
    }

    [Fact]
    public void CloudsAreLaidOutUpTheirStrip()
    {
        var cloud = MenuLayout.Rect("Cloud", null, Vector2.Zero, new Vector2(100, 50));
        var strip = new GameObject("Strip");
        strip.SetActive(false);
        var rect = strip.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 800);
        var mover = strip.AddComponent<CloudMover>();
        mover.cloudTemplate = cloud;
        strip.SetActive(true);
        // Four clouds divide the 800 high strip into steps of 200. No frame is run, so they must
        // be laid out on activation.
        Assert.Equal(new[] { 0f, 200f, 400f, 600f }, mover.cloudList.Select(c => c.AnchoredPosition.Y));
        Assert.All(mover.cloudList, c => Assert.Same(strip.Transform, c.Transform.Parent));
    }

    [Fact]
    public void ASizedImageTakesItsSpritesPixelSizeTimesTheScale()
    {
        var image = MenuLayout.Panel("Image", null, Vector2.Zero, new Vector2(10, 10), Color.White);
        image.Sprite = Sprite.Create(new Texture2D(64, 32));
        var sizer = image.GameObject.AddComponent<UIImageSpriteSizer>();
        sizer.sizeScaler = 1.5f;
        Frames(1);
        // 64 by 32 pixels times 1.5 gives 96 by 48; the panel's first size of 10 by 10 is
        // replaced.
        Assert.Equal(new Vector2(96, 48), image.RectTransform.SizeDelta);
    }
}
