using System.Numerics;
using System.Text;
using Engine;
using Game.Tests.Story;
using Vantor.Managers;
using Vantor.Village;

namespace Game.Tests.Village;

/// <summary>
/// The "Main" rig of the story tests with a village scene switched to as game flow does it, its day and
/// night snapshots chosen for the story step (or fixture snapshots), opened directly, so no cinematic
/// is playing. Frames are 1/60 s, so physics steps run too.
/// </summary>
public abstract class VillageTest : StoryTest
{
    protected VillageTest()
    {
        // The game keeps the creation tool's manager in "Main"; the rig made it in the title scene.
        EngineObject.DontDestroyOnLoad(CreationTool.CreationToolManager.Instance);
    }

    protected VillageManager Village => VillageManager.Instance;
    protected DayNightManager Clock => DayNightManager.Instance;

    protected static string Json(params (NPCName name, Vector3 position)[] records) => Json(records.Select(r => Entry(r.name, r.position)).ToArray());

    protected static string Json(params string[] records) => "{ \"NPCs\": [ " + string.Join(", ", records) + " ] }";

    protected static string Entry(NPCName name, Vector3 position, string strolls = "", float chance = 0f, float idle = 0f, bool active = true) =>
        FormattableString.Invariant($"{{ \"NPCName\": {(int)name}, \"Position\": {{ \"x\": {position.X}, \"y\": {position.Y}, \"z\": {position.Z} }}, \"IsActive\": {(active ? "true" : "false")}, ") +
        (strolls.Length > 0 ? $"\"StrollPositions\": [ {strolls} ], " : "") +
        FormattableString.Invariant($"\"ChanceToPatrol\": {chance}, \"SecondsInIdleState\": {idle} }}");

    protected static string Point(float x, float y, float z = 0f) => FormattableString.Invariant($"{{ \"x\": {x}, \"y\": {y}, \"z\": {z} }}");

    /// <summary>Switches to the village at a story step; a null text keeps the shipped snapshot of that phase, an empty one gives none.</summary>
    protected VillageManager OpenVillage(VillageType village = VillageType.Village_Deredezed, int sequence = 2, string day = null, string night = null)
    {
        Save.CurrentSequenceId = sequence;
        Game.SetSnapshots();
        if (day != null) Game.VillageSnapshots[village + "_Day"] = day.Length == 0 ? null : new TextAsset("Day", Encoding.UTF8.GetBytes(day));
        if (night != null) Game.VillageSnapshots[village + "_Night"] = night.Length == 0 ? null : new TextAsset("Night", Encoding.UTF8.GetBytes(night));
        // A village opened directly: nothing has set the cinematic phase, which starts out reading as playing.
        Game.CurrentCinematicDayNightCycle = DayNightCycleType.End;
        Game.SwitchScenes(village.ToString());
        Assert.True(RunUntil(() => VillageManager.Instance != null && VillageManager.Instance.PlayerInitialized && !Game.SceneOperationRunning));
        Log.Clear();
        return VillageManager.Instance;
    }

    /// <summary>The clock announces a phase as the story's clock event does, and the load it starts runs to its end.</summary>
    protected void Announce(DayNightCycleType phase, bool force = false, bool panel = false)
    {
        Clock.ChangeToTime(phase, force, panel);
        Assert.True(RunUntil(() => Village.SnapshotLoadingComplete, 600));
    }

    protected static VillageNPC Villager(NPCName name) =>
        EngineObject.FindObjectsOfType<VillageNPC>(true).Single(v => v.Name == name);

    protected static bool Shown(VillageNPC npc) =>
        npc.Enabled && npc.GetComponentsInChildren<Engine.Graphics.SpriteRenderer>(true).All(r => r.Enabled);

    protected static void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));
}
