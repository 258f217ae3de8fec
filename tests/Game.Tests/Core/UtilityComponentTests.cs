/*
 * Tests small engine-side components and helpers one at a time: camera sizing, scenery gated by
 * story step, sound events, render texture read-back and a colour extension. Each test builds its
 * own game objects, sets the state the component reads (window size, current save or manager
 * resolution) before the component acts, and then checks the visible result or the log.
 */
using Engine;
using Engine.Cameras;
using Engine.Graphics;
using Vantor.Managers;

namespace Game.Tests.Core;

public class UtilityComponentTests : WorldTest
{
    [Fact]
    public void CameraSizeSetterMakesAWorldUnitNinetySixPixels()
    {
        Screen.ReportWindow(1920, 1080, FullScreenMode.Windowed, 96f);
        var go = new GameObject("Cam");
        var lens = go.AddComponent<VirtualCamera>();
        go.AddComponent<CameraSizeSetter>();
        PlayerLoop.Run(2);
        // Half the window height in units of 96 pixels: 1080 / 96 / 2 = 5.625.
        Assert.Equal(5.625f, lens.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void SceneryShowsFromItsStoryStepOn(int sequence, bool shown)
    {
        GameSave.CurrentSave = new GameSave { CurrentSequenceId = sequence };
        var go = new GameObject("Scenery");
        // The object stays inactive while it is put together, so the gate has its threshold and
        // its renderer before activation lets it run.
        go.SetActive(false);
        var picture = go.AddComponent<SpriteRenderer>();
        var gate = go.AddComponent<ActivateObjectsBySequenceId>();
        gate.SequenceIdToActivateIn = 5;
        gate.spriteRenderer = picture;
        go.SetActive(true);
        PlayerLoop.Step(0.016f);
        Assert.Equal(shown, picture.Enabled);
    }

    [Theory]
    [InlineData(1920, 1080, 7f)]
    [InlineData(1280, 720, 7f)]
    [InlineData(1024, 768, Const.CINEMATIC_CAMERA_SIZE_FOR_4_3)]
    [InlineData(1600, 1200, Const.CINEMATIC_CAMERA_SIZE_FOR_4_3)]
    public void OnlyAFourByThreeScreenWidensTheMainAndTheVirtualCameraToTheCinematicSize(int width, int height, float size)
    {
        var managers = new GameObject("Managers");
        var game = managers.AddComponent<GameManager>();
        game.CurrentResolution = new Vantor.MenuSystem.MenuHelper.SupportedResolutionData(width, height, 60);
        var cameraObject = new GameObject("Main") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 7f;
        var rig = new GameObject("Rig");
        var lensObject = new GameObject("Lens");
        lensObject.Transform.SetParent(rig.Transform);
        var lens = lensObject.AddComponent<VirtualCamera>();
        lens.OrthographicSize = 7f;
        // Added last, since both sizes are compared without running a frame: the resolution, the
        // tagged camera and the child lens must already be in place. 1024 / 768 and 1600 / 1200
        // are both 4:3 and change the size; the 16:9 rows keep 7.
        rig.AddComponent<AdjustOrthoSizeForAspectRatio>();
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(size, lens.OrthographicSize);
    }

    [Fact]
    public void SoundIndexOutsideTheListIsLoggedAndSilent()
    {
        var sfx = new GameObject("Sfx").AddComponent<SFXAnimationEvent>();
        sfx.SFXNames = new[] { "UI" };
        // The list holds one name, so 0 is the only valid index and 3 must end in the log line,
        // not an exception.
        sfx.PlaySFX(3);
        Assert.True(Log.Contains(LogLevel.Error, "Trying to play a SFX outside of index: 3"));
    }

    [Fact]
    public void RenderTextureReadsBackIntoA512Texture()
    {
        var rt = new RenderTexture(64, 32);
        rt.SetPixel32(3, 2, new Color32(10, 20, 30, 255));
        rt.Apply();
        var texture = rt.ToTexture2D();
        Assert.Equal((512, 512), (texture.Width, texture.Height));
        // The 64x32 picture is not stretched over the larger texture: pixel (3, 2) is found at the
        // same coordinates.
        Assert.Equal(new Color32(10, 20, 30, 255), texture.GetPixel32(3, 2));
        // The read-back leaves its source as the active render texture, which later drawing code
        // may see.
        Assert.Same(rt, RenderTexture.Active);
    }

    [Fact]
    public void ChangeAlphaKeepsTheColour() =>
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), new Color(0.1f, 0.2f, 0.3f, 1f).ChangeAlpha(0.5f));
}
