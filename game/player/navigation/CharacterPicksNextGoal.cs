using Engine.Animation;
using Vantor.Navigation;

/// <summary>
/// The goal choice: the local goals ahead of the character in ranked order, and the first one with a
/// path becomes the character's path (PathFound); the path it is on goes on when it still stands on it;
/// no goal with a path sets NoPathFound.
/// </summary>
public class CharacterPicksNextGoal : BaseCharacterBehavior
{
    const float GoalArc = 0f, GoalReach = 100f;   // passed on to the goal query, which looks along the facing

    /// <summary>The last path found.</summary>
    public List<EnumTarget> points;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        var c = Character;
        animator.ResetTrigger(AiTriggerNames.Of(AiTriggers.Jump));
        var goals = c.GetLocalGoals(GoalArc, GoalReach, false);
        points = null;
        var manager = NodeManager.Instance;
        if (goals.Count == 0)
        {
            manager?.ClearAllColor();
            if (c.OnlyShowLocalGoalsIfTargeted) manager?.HideAllFlags();
            Trigger(animator, AiTriggers.NoPathFound);
            return;
        }
        if (animator.GetBool(AiTriggerNames.Of(AiTriggers.OnPath)) && c.UpdatePathToCurrentNode())
        {
            Trigger(animator, AiTriggers.PathFound);
            return;
        }
        NavigationNode chosen = null;
        foreach (var goal in goals)
        {
            points = c.GetPathToPointFromCurrent(goal);
            if (points.Count == 0) continue;
            chosen = goal;
            break;
        }
        manager?.ClearAllColor();
        if (chosen)
        {
            c.SetNewMoveList(points, true, points[^1].Next);
            Trigger(animator, AiTriggers.PathFound);
            if (!c.OnlyShowLocalGoalsIfTargeted) return;
            manager?.HideAllFlags();
            chosen.EnableRender();
            return;
        }
        if (c.OnlyShowLocalGoalsIfTargeted) manager?.HideAllFlags();
        Trigger(animator, AiTriggers.NoPathFound);
    }
}
