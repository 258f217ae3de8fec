using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;

namespace Game.Tests.Entities.Terrain;

/// <summary>
/// Terrain toys from their templates on a long floor (its top at y 0), with the walkers and the
/// recording hero of the reacting toys' tests, and what the toys report: sound events, activity
/// events and the hero's run lost.
/// </summary>
public abstract class TerrainTest : ReactionTest
{
    protected readonly List<string> Sounds = new();
    protected readonly List<EntityActivityEvent> Activities = new();
    protected int RunsLost;

    protected TerrainTest()
    {
        TerrainToys.Register();
        Floor();
        AudioManager.Current.EventStarted += name => Sounds.Add(name);
        Bus.Register<EntityActivityEvent>(e => Activities.Add((EntityActivityEvent)e));
        Bus.Register<PlayerDeathEvent>(_ => RunsLost++);
    }

    /// <summary>A copy of the toy's template at the point, turned by the degrees, woken there (its start comes with the next frame).</summary>
    protected static T Place<T>(string mechanicId, float x, float y, float degrees = 0f, Transform parent = null) where T : EntityScript
    {
        var template = Resources.Load<GameObject>(TerrainToys.PathOf(mechanicId));
        Assert.NotNull(template);
        var copy = EngineObject.Instantiate(template, new Vector3(x, y, 0f), Rotation.Z(degrees), parent);
        // Outside a section every entity of the toy (a platform's blocks too) stands in the open level box.
        foreach (var entity in copy.GetComponentsInChildren<EntityScript>(true)) entity.maxX = entity.maxY = OpenLevelSize;
        return copy.GetComponent<T>();
    }

    /// <summary>A walker that crushing, spikes and fire can hurt, standing on the floor.</summary>
    protected static EnemyScript Vulnerable(float x, Facing facing = Facing.left, float groundY = 0f)
    {
        var walker = Walker(x, groundY, facing);
        walker.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Crush | DamageTypes.Spikey | DamageTypes.Fire;
        return walker;
    }

    /// <summary>A walker that stays where it is put.</summary>
    protected static EnemyScript Standing(float x, float groundY = 0f)
    {
        var walker = Vulnerable(x, Facing.left, groundY);
        walker.GetComponent<MoveScript>().SetHorizontalMoveSpeed(0f);
        return walker;
    }

    /// <summary>The toys start, then the level goes to build mode and to play mode.</summary>
    protected void Play()
    {
        Steps(1);
        StartPlay();
    }

    protected int Count(string sound) => Sounds.Count(s => s == sound);
}
