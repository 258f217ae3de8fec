/*
 * Runs one character through a whole test section and checks the route it chose. The level must be
 * ready and build mode started before the character begins to think; from then on the loop steps
 * the game until a final position turns out to be the picnic, logging state changes as it goes.
 * That log then serves both the route checks and the failure messages.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Level;
using Vantor.Navigation;
using C = CharacterBehaviourController;

namespace Game.Tests.Navigation;

public class ScenarioTests : NavigationTest
{
    [Fact]
    public void TheCharacterReachesItsPicnicAcrossAGapAStepAndADropWithinTenSecondsOfPausableTime()
    {
        var section = TestSection();
        var start = section.GetComponentInChildren<PlayerStartPosition>().Transform.Position;
        var character = Character(start.XY());
        int deaths = 0;
        Bus.Register<PlayerDeathEvent>(_ => deaths++);
        Steps(2);
        Assert.True(NodeManager.Instance.IsReady);
        Bus.Fire(new BuildModeStartEvent());
        character.StartThink();

        NavigationNode picnic = null;
        character.FinalPositionReached += t =>
        {
            // Reaching another final position leaves the variable null, so the walk goes on.
            if (t.Next.GetHueristicValue() == NavigationNode.PicnicHueristicVal) picnic = t.Next;
        };
        float startedAt = PausableTime.PausableTimeElapsed;
        var states = new List<(string state, Vector3 at)>();
        // Ends at the picnic or after ten seconds of pausable time, whichever comes first, so a
        // stuck character cannot hang the test.
        while (picnic == null && PausableTime.PausableTimeElapsed - startedAt < 10f)
        {
            Steps(1);
            var state = character.BehaviorAnimator.GetCurrentAnimatorStateInfo(0).Name;
            // Logs a state only when it differs from the last one, so a jump lasting many steps
            // counts once, at the place where it was first seen.
            if (states.Count == 0 || states[^1].state != state) states.Add((state, character.Transform.Position));
        }
        string trail = string.Join(", ", states.Select(s => $"{s.state} at {s.at.X:0.0} {s.at.Y:0.0}"));

        Assert.True(picnic != null, "no picnic within 10 s: " + trail);
        Assert.Equal(new Vector3Int(30, 1, 0), picnic.GridPosition);
        // Over the gap (columns 8 and 9) and up the step (from column 15) by jumps, down from column 23 by a fall.
        var jumps = states.Where(s => s.state == C.Jump).Select(s => s.at.X).ToList();
        Assert.Equal(2, jumps.Count);
        Assert.InRange(jumps[0], 6f, 8f);
        Assert.InRange(jumps[1], 10f, 15f);
        var falls = states.Where(s => s.state == C.Fall).ToList();
        Assert.Single(falls);
        Assert.InRange(falls[0].at.X, 23.5f, 25f);

        Steps(25);
        var feet = character.Transform.Position;
        // Cell 30 spans x from 30 up to 31, and its floor is at height 1.
        Assert.True(feet.X >= 30f && feet.X < 31f && MathF.Abs(feet.Y - 1f) < 0.05f, $"the character stands at {feet}, not on the picnic: " + trail);
        Assert.Equal(0, deaths);
        Assert.Empty(ErrorLines());
    }
}
