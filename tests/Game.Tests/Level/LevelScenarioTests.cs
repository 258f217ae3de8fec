/*
 * One test drives a whole level, from loading through two sections to the exit, with the real hero
 * moved only by the on-screen stick. The local PlayToTheDoor plays one section from its intro to a
 * given end state, and the test calls it twice with the section change in between. Waits are
 * bounded by a frame limit, so a stuck state fails instead of hanging. At the end the announced
 * state changes are compared with the complete expected list.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The fixture's two sections played through with the game's own hero, steered by its on-screen stick.</summary>
public class LevelScenarioTests : LevelTest
{
    [Fact]
    public void TheHeroWalksThroughBothSectionsFromLoadingToTheExit()
    {
        // The action tables are registered before the on-screen controller is looked up, since the
        // stick's axis is set through that controller.
        InputActionTables.Register(InputService.Current);
        var pad = InputService.Current.GetCustomController(InputActionTables.OnScreenControllerId);
        PlayerTemplate.Register();
        SectionRow(1).Goal_Type = "Open";
        Save.SafetySystemTutorialPlayed = true;
        int coins = Save.RiraCoins;
        // The hero's prefab is put in place before the level starts; the clone's name checked
        // below proves that this template was the one spawned.
        LoadLevel(beforeStart: level => level.playerPrefab = Resources.Load<PlayerScript>(PlayerScript.TemplatePath));
        var hero = Level.Player;
        Assert.Equal(PlayerScript.TemplatePath + "(Clone)", hero.Name);

        // Expects the level to be in its intro. It ends in SectionComplete after the first section
        // and in LevelComplete after the last, which is why the caller passes the state.
        void PlayToTheDoor(State until)
        {
            Level.EnterBuildMode();                    // the intro's play button
            Assert.Equal(State.BuildMode, Level.CurrentState);
            Assert.Equal(Level.CurrentLevelSection.PlayerStartLocation.Position, hero.Transform.Position);
            PlaceBarToy(0, new Vector2(6, 2));
            PlaceBarToy(1, new Vector2(8, 2));
            Frames(1);
            Hub.OnPlayClicked();                       // the build-mode screen's play button
            Assert.Equal(State.PlayMode, Level.CurrentState);
            // The stick stays pushed right until the door starts WindDown, with 600 frames at
            // most. It is released afterwards so that the push does not carry over into the next
            // section.
            pad.SetAxisValue(VirtualStick.XAxisName, 1f);
            Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == State.WindDown, 600, Frame),
                $"the hero never reached the open door: at {hero.Transform.Position} in {hero._CurrentState}");
            pad.SetAxisValue(VirtualStick.XAxisName, 0f);
            Assert.True(hero.Transform.Position.X > Level.CurrentExitNode.Transform.Position.X - 1f);
            Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == until, 120, Frame));
        }

        PlayToTheDoor(State.SectionComplete);
        Level.NextSection();                           // the section-complete panel's play button
        Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == State.Intro, 120, Frame));
        Assert.Equal(1, Level.CurrentSectionIndex);
        PlayToTheDoor(State.LevelComplete);
        Assert.Equal(PlayerScript.StateMachineState.Victory, hero._CurrentState);
        Level.QuitLevel();                             // the tally's way back to the village
        Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == State.None, 120, Frame));

        // Pairs are the state left and the state entered. Each section's setup announces its step
        // to Intro twice, so those repeats belong to the expected order and must not be tidied
        // away.
        var road = new[]
        {
            (State.Loading, State.Loading), (State.Setup, State.Intro), (State.Setup, State.Intro),
            (State.Intro, State.BuildMode), (State.BuildMode, State.PlayMode), (State.PlayMode, State.WindDown),
            (State.WindDown, State.SectionComplete), (State.SectionComplete, State.SectionTransition),
            (State.Setup, State.Intro), (State.Setup, State.Intro),
            (State.Intro, State.BuildMode), (State.BuildMode, State.PlayMode), (State.PlayMode, State.WindDown),
            (State.WindDown, State.LevelComplete), (State.LevelComplete, State.Exit), (State.Exit, State.None),
        };
        Assert.Equal(road, Announced);
        Assert.Equal(0, Save.StageId);
        Assert.Equal(coins, Save.RiraCoins);           // nothing was collected
        // Two kinds of error line are tolerated, those about an empty toy pool and those about a
        // failed mechanic; any other line fails the test.
        Assert.DoesNotContain(ErrorLines(), l => !l.Contains("No toy in pool") && !l.Contains("Mechanic failed"));
    }
}
