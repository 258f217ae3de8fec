using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Audio;
using Game.Tests.Title;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Game.Tests.Story;

/// <summary>
/// "Main" as the game starts it (bus, input, menus, game manager, the story player, the creation-tool
/// manager) with the title scene loaded, the game's village scenes, cinematic stage, story templates and
/// level book, two bare level scenes, and the drawing tool's template; the story player starts empty.
/// </summary>
public abstract class StoryTest : TitleTest
{
    public const string LevelA = "LevelA";
    public const string LevelB = "LevelB";
    protected const string ToolPath = MenuManager.MenuPath + "CreationTool Menu";

    protected readonly List<string> Record = new();
    protected readonly List<string> Sounds = new();

    protected StoryTest()
    {
        SceneManager.Register(LevelA, _ => new GameObject("A"));
        SceneManager.Register(LevelB, _ => new GameObject("B"));
        VillageScenes.Register();
        StoryContent.Register();
        CreationContent.BuildManager();
        AudioManager.Current.EventStarted += Sounds.Add;
        EventManager.Instance.Register<SequenceStartEvent>(_ => Record.Add("start"));
        EventManager.Instance.Register<SequenceCompleteEvent>(_ => Record.Add("complete"));
        EventManager.Instance.Register<LevelLoadedEvent>(e => Record.Add("loaded " + ((LevelLoadedEvent)e).LevelLoadedName));
        // What the rig's start-up logged (the catalogue's missing icons) is not the story's.
        Log.Clear();
    }

    protected static SequenceManager Story => SequenceManager.Instance;

    protected static int FrameNow => Time.FrameCount;

    protected static EventSequence Sequence(int id, params SequenceEvent[] events) =>
        new() { SequenceId = id, EventSequenceList = events.ToList() };

    protected ProbeEvent Probe(string name, bool endInBegin = true) => new(Record) { Name = name, EndInBegin = endInBegin };

    protected bool RunUntil(Func<bool> condition, int maxFrames = 600) => PlayerLoop.RunUntil(condition, maxFrames, Frame);
}

/// <summary>A story event that writes what the runner does with it, with the frame it happened in.</summary>
public sealed class ProbeEvent : SequenceEvent
{
    readonly List<string> record;
    public bool EndInBegin = true;
    public int BeganAt = -1, ExitedAt = -1;

    public ProbeEvent(List<string> record) => this.record = record;

    public override void Begin()
    {
        base.Begin();
        BeganAt = Time.FrameCount;
        record.Add("begin " + Name);
        if (EndInBegin) End();
    }

    public override void Exit()
    {
        ExitedAt = Time.FrameCount;
        record.Add("exit " + Name);
    }
}
