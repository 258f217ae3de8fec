/*
 * Exercises the gameplay camera rig on a real loaded level: the rectangles that confine its
 * cameras, zoom limits, panning, camera priorities and follow-group fades. Each test calls
 * LoadLevel first, and many then hand the rig a bare 60 x 16 section built in code, so that
 * expected numbers follow from that size alone. Input is simulated by setting touches on the feed
 * and running a frame after each change, while level states are entered directly or through a
 * fired event. Results are read from the rig's own fields, its virtual cameras and its target
 * group.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Input;
using Vantor.Level;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The rig's two rectangles around a section, the zoom, pinch and pan, and the cameras by level state.</summary>
public class CameraRigTests : LevelTest
{
    GameplayCameraController Rig => Level.CameraController;

    /// <summary>
    /// Builds a section with only a size and a start point at its centre. The start is parented
    /// before InitializeLevelSection runs, so the section is complete by then. The section stays at
    /// the origin, which puts its lower-left corner at (0, 0) and gives a 60 x 16 section a build
    /// rectangle from (-4, -4) to (64, 20).
    /// </summary>
    LevelSection CodeSection(int w, int h)
    {
        var section = new GameObject("Wide").AddComponent<LevelSection>();
        section.LevelSize = new Vector2Int(w, h);
        var start = new GameObject("Start");
        start.Transform.SetParent(section.Transform, false);
        start.Transform.Position = new Vector3(w / 2f, h / 2f, 0f);
        start.AddComponent<PlayerStartPosition>();
        section.InitializeLevelSection();
        return section;
    }

    [Fact]
    public void ASixtyBySixteenSectionGetsABuildRectangleFourUnitsAroundAndAZoomLimitOfTwelve()
    {
        LoadLevel();
        Rig.InitializeLevelSection(CodeSection(60, 16));
        var p = Rig._BuildColliderPoints;
        Assert.Equal(new Vector2(-4, -4), p[0]);
        Assert.Equal(new Vector2(-4, 20), p[1]);
        Assert.Equal(new Vector2(64, 20), p[2]);
        Assert.Equal(new Vector2(64, -4), p[3]);
        // The rectangle is 16 + 2 * 4 = 24 high, and an orthographic size is half the view's
        // height, hence 12. At 16:9 that view is about 42.7 wide and still fits into the 68 units
        // of width.
        Assert.Equal(12f, Rig._MaxBuildOrthoSize, 3);
        // Both sides are sorted because only the set of corners matters here; the collider may
        // list them in another order.
        Assert.Equal(p.OrderBy(v => v.X).ThenBy(v => v.Y), Rig.buildModeCollider.Points.OrderBy(v => v.X).ThenBy(v => v.Y));
        Assert.Same(Rig.buildModeCollider, Rig.panVC.GetComponent<Confiner2D>().BoundingShape2D);
        Assert.Same(Rig.playModeCollider, Rig.PlayerFollowVC.GetComponent<Confiner2D>().BoundingShape2D);
    }

    [Fact]
    public void ThePlayRectangleKeepsHalfAUnitAndThePlaySizeIsOnlyEverLowered()
    {
        LoadLevel();
        // The fixture's first section is 12 high: its play rectangle 13 high lowered the play size to 6.5.
        Assert.Equal(6.5f, Rig._PlayOrthoSize, 3);
        Rig.InitializeLevelSection(CodeSection(60, 16));
        // Height-fitted 17 x 16:9 = 30.2 wide is narrower than 61: the rectangle is 61 x 17, its limit 8.5.
        Assert.Equal(new Vector2(-0.5f, -0.5f), Rig._PlayColliderPoints[0]);
        Assert.Equal(new Vector2(60.5f, 16.5f), Rig._PlayColliderPoints[2]);
        Assert.Equal(8.5f, Rig._MaxPlayOrthoSize, 3);
        // The new limit of 8.5 does not raise the size again: 6.5 carries over from the first
        // section.
        Assert.Equal(6.5f, Rig._PlayOrthoSize, 3);
    }

    /// <summary>
    /// The build zoom runs from size 5 at 0 percent to 12 at 1, so half is 5 + 0.5 * 7 = 8.5. The
    /// steps of -1 and 3 are larger than the whole range and must land exactly on a limit.
    /// </summary>
    [Fact]
    public void HalfTheZoomRangeIsSizeEightAndAHalfAndTheZoomClampsAtTheLimits()
    {
        LoadLevel();
        Rig.InitializeLevelSection(CodeSection(60, 16));
        int zoomed = 0;
        Rig.OnChangeZoomCallback = () => zoomed++;
        Rig.ChangeZoomPercent(0.5f);
        Assert.Equal(8.5f, Rig._OrthoSize, 3);
        Assert.Equal(8.5f, Rig.panVC.OrthographicSize, 3);
        Assert.Equal(8.5f, Rig.PlayerFollowVC.OrthographicSize, 3);
        Assert.Equal(0.5f, Rig.CurrentZoomPercent, 3);
        Rig.ChangeZoom(-1f);
        Assert.Equal(5f, Rig._OrthoSize, 3);
        // The two zoom calls so far have raised the callback once between them.
        Assert.Equal(1, zoomed);
        Rig.ChangeZoom(3f);
        Assert.Equal(12f, Rig._OrthoSize, 3);
    }

    [Fact]
    public void SpreadingTwoFingersByAFifthZoomsInByATenth()
    {
        LoadLevel();
        Rig.InitializeLevelSection(CodeSection(60, 16));
        Rig.ChangeZoomPercent(0.5f);
        var feed = Input.Feed;
        // Keeps the fingers level and symmetric about x = 960, so their midpoint stays put and
        // only the distance changes. The frame lets the rig see each distance separately.
        void Fingers(float apart)
        {
            feed.SetTouch(1, new Vector2(960 - apart / 2, 540));
            feed.SetTouch(2, new Vector2(960 + apart / 2, 540));
            Frames(1);
        }
        Fingers(100);
        Fingers(250);                               // the pinch begins (past its threshold)
        float before = Rig.CurrentZoomPercent;
        Fingers(300);                               // 300 / 250: a multiplier of 1.2
        // The ratio is taken from the 250 pixels at which the pinch began, not from the first 100.
        // A lower percentage is a smaller size, so spreading the fingers zooms in.
        Assert.Equal(before - 0.1f, Rig.CurrentZoomPercent, 3);
    }

    [Fact]
    public void APanMovesTheViewWithTheFinger()
    {
        LoadLevel();
        ToBuildMode();
        Rig.InitializeLevelSection(CodeSection(60, 16));
        var pan = Rig.PanTransform;
        var start = pan.Position;
        var feed = Input.Feed;
        feed.SetTouch(1, new Vector2(960, 540));
        Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            feed.SetTouch(1, new Vector2(960 - 40 * i, 540 + 20 * i));
            Frames(1);
        }
        // Dragged left and down by up to 400 and 200 pixels: the view moves right and up by at most 2 and 1 units.
        Assert.InRange(pan.Position.X - start.X, 1.5f, 2.001f);
        // The lower bounds let up to a quarter of the travel go missing; the upper ones allow only
        // rounding.
        Assert.InRange(pan.Position.Y - start.Y, 0.75f, 1.001f);
    }

    /// <summary>
    /// 15.6 is half the view's width, which at 16:9 means a size of about 8.75. On the right the
    /// same sum gives 64 - 15.6 = 48.4. The y of 8 is the rectangle's middle, so only x is put to
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(-100f, 11.6f)]    // the view's left edge stays on the rectangle's (x0 - 4 + 15.6)
    [InlineData(100f, 48.4f)]
    public void ThePanStopsAtTheBuildRectangle(float x, float clamped)
    {
        LoadLevel();
        ToBuildMode();
        Rig.InitializeLevelSection(CodeSection(60, 16));
        Rig.SetPanTransformPosition(new Vector3(x, 8f, 0f));
        Assert.Equal(clamped, Rig.PanTransform.Position.X, 1);
    }

    [Fact]
    public void AViewLargerThanTheBuildRectangleIsCentredOnIt()
    {
        LoadLevel();
        ToBuildMode();
        Rig.InitializeLevelSection(CodeSection(60, 16));
        // Set on the camera itself, since zooming stops at 12. The view is then 60 high and about
        // 107 wide, larger than the 68 x 24 rectangle on both axes, so no position could keep its
        // edges inside; the centre is (30, 8).
        Level.CameraController.MainCamera.OrthographicSize = 30f;
        Rig.SetPanTransformPosition(new Vector3(0f, 0f, 0f));
        Assert.Equal(new Vector2(30f, 8f), Rig.PanTransform.Position.XY());
    }

    [Fact]
    public void APanWhileAToyIsDraggedDoesNotMoveTheCamera()
    {
        LoadLevel();
        ToBuildMode();
        Rig.InitializeLevelSection(CodeSection(60, 16));
        var pan = Rig.PanTransform;
        var start = pan.Position;
        var feed = Input.Feed;
        feed.SetTouch(1, new Vector2(960, 540));
        Frames(1);
        for (int i = 1; i <= 10; i++)
        {
            feed.SetTouch(1, new Vector2(960 - 40 * i, 540));
            Frames(1);
        }
        // Proves that this gesture does pan, without which the equality at the end would show
        // nothing.
        Assert.NotEqual(start.X, pan.Position.X);
        Hub.Dragging = true;
        start = pan.Position;
        for (int i = 1; i <= 10; i++)
        {
            // Starts from 560, where the first drag ended, and goes back to 960: the finger never
            // lifts or jumps, so the Dragging flag is the only thing that changes.
            feed.SetTouch(1, new Vector2(560 + 40 * i, 540));
            Frames(1);
        }
        Assert.Equal(start, pan.Position);
    }

    /// <summary>
    /// Walks one level through its states in order, since each check depends on the state before
    /// it. The view belongs to the camera with the highest priority, so the others are checked to
    /// have dropped to 0.
    /// </summary>
    [Fact]
    public void EachStateHandsTheViewToItsCamera()
    {
        LoadLevel();
        Assert.Equal(GameplayCameraController.StartPrioritySetup, Rig.playerStartVC.Priority);
        ToBuildMode();
        Assert.Equal(GameplayCameraController.PanPriorityBuild, Rig.panVC.Priority);
        Assert.Equal(0, Rig.PlayerFollowVC.Priority);
        Assert.Equal(Level.CurrentLevelSection.CameraStartLocation.Position, Rig.PanTransform.Position);
        Level.ChangeState(State.PlayMode);
        Assert.Equal(GameplayCameraController.FollowPriorityPlay, Rig.PlayerFollowVC.Priority);
        // Single also proves that the hero is alone in the follow group when play begins.
        Assert.Equal(Level.Player.Transform, Rig.targetGroup.Targets.Single().Object);
        Assert.Equal(GameplayCameraController.HeroWeight, Rig.targetGroup.Targets.Single().Weight);
        var framing = Rig.PlayerFollowVC.GetComponent<GroupFraming>();
        Assert.Equal(Rig._MaxPlayOrthoSize, framing.MaximumOrthoSize);
        Bus.Fire(new Common.BroadcastEventSystem.ExitReachedEvent());
        Assert.Equal(GameplayCameraController.StartPriorityWindDown, Rig.playerStartVC.Priority);
        Assert.Equal(0, Rig.panVC.Priority);
        Assert.Equal(0, Rig.PlayerFollowVC.Priority);
        var hero = Level.Player.Transform.Position;
        Assert.Equal(new Vector2(hero.X, hero.Y + 1f), Rig.playerStartVC.Transform.Position.XY());
    }

    [Fact]
    public void BuildModeReturnsToTheStartingSizeWhateverTheZoom()
    {
        LoadLevel();
        ToBuildMode();
        // Zooms fully out first, so that the size to return to is not simply the one left
        // untouched.
        Rig.ChangeZoomPercent(1f);
        Level.ChangeState(State.PlayMode);
        Level.ChangeState(State.BuildMode);
        Assert.Equal(Game.BuildModeStartingOrthoSize, Rig._OrthoSize, 3);
    }

    [Fact]
    public void TheVictoryCameraShowsTheHeroFromAUnitAboveOnlyDuringLevelCompletion()
    {
        Save.StageId = 1;
        LoadLevel();
        Assert.False(Rig.victoryCamera.GameObject.ActiveSelf);
        Level.ChangeState(State.LevelComplete);
        Assert.True(Rig.victoryCamera.GameObject.ActiveSelf);
        var hero = Level.Player.Transform.Position;
        Assert.Equal(new Vector3(hero.X, hero.Y + 1f, -10f), Rig.victoryCamera.Transform.Position);
        Level.QuitLevel();
        Assert.False(Rig.victoryCamera.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both fades must end within 40 frames. The index is looked up anew each time, as it is only a
    /// position in the list; FindMember gives -1 once the member is gone.
    /// </summary>
    [Fact]
    public void AFadedMemberReachesItsWeightAndIsThenRemoved()
    {
        LoadLevel();
        var member = new GameObject("Member").Transform;
        Rig.AddToFollowGroup(member, 2f, false);
        Assert.InRange(Rig.targetGroup.Targets[Rig.targetGroup.FindMember(member)].Weight, 0f, 0.1f);
        Frames(40);
        Assert.Equal(2f, Rig.targetGroup.Targets[Rig.targetGroup.FindMember(member)].Weight, 3);
        bool removed = false;
        Rig.RemoveFromFollowGroup(member, () => removed = true);
        Frames(40);
        Assert.True(removed);
        Assert.Equal(-1, Rig.targetGroup.FindMember(member));
    }
}
