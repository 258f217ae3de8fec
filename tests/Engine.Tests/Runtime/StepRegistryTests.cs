/*
 * Checks StepRegistry, which steps its members in joining order and must cope with members that
 * join, leave or throw during a pass. The first tests use a bare registry, where Member.OnStep
 * changes the registry from inside a pass and stepped records who was reached. The last two go
 * through the director and video systems, checking that their walks allocate nothing and skip
 * nobody.
 */
using Engine.Cinema;
using Engine.Graphics;

namespace Engine.Tests.Runtime;

public class StepRegistryTests : WorldTest
{
    sealed class Member
    {
        public readonly string Name;
        /// <summary>
        /// Runs inside the member's own step; null means the member does nothing more than be
        /// recorded.
        /// </summary>
        public Action OnStep;
        public Member(string name) => Name = name;
    }

    readonly StepRegistry<Member> registry = new();
    readonly List<string> stepped = new();

    Member[] Join(params string[] names)
    {
        var made = names.Select(n => new Member(n)).ToArray();
        foreach (var m in made) registry.Add(m);
        return made;
    }

    /// <summary>
    /// The name is recorded before OnStep runs, so a member that throws or removes itself still
    /// shows up as reached.
    /// </summary>
    void Pass() => registry.StepAll(m => { stepped.Add(m.Name); m.OnStep?.Invoke(); }, "Member");

    [Fact]
    public void AMemberThatLeavesDuringAPassNeverMakesTheNextOneBeSkipped()
    {
        var members = Join("a", "b", "c");
        var (a, b) = (members[0], members[1]);
        // Removing a and b while a is being stepped does not shorten the running pass: b is still
        // reached. The next pass has only c.
        a.OnStep = () => { registry.Remove(a); registry.Remove(b); };
        Pass();
        Assert.Equal(new[] { "a", "b", "c" }, stepped);
        stepped.Clear();
        Pass();
        Assert.Equal(new[] { "c" }, stepped);
    }

    [Fact]
    public void AMemberThatJoinsDuringAPassIsSteppedFromTheNextPass()
    {
        var a = Join("a")[0];
        // The count guard lets "late" join just once: on the second pass the count is already 2.
        // Without it each pass would add another member.
        a.OnStep = () => { if (registry.Count == 1) Join("late"); };
        Pass();
        Assert.Equal(new[] { "a" }, stepped);
        Pass();
        Assert.Equal(new[] { "a", "a", "late" }, stepped);
    }

    [Fact]
    public void AMemberJoinsOnceAndAThrowingOneIsLoggedWhileTheOthersStillStep()
    {
        var members = Join("a", "b", "c");
        // Add answers false for a member already present, and the pass below reaches a only once.
        Assert.False(registry.Add(members[0]));
        members[1].OnStep = () => throw new InvalidOperationException("bad member");
        var faulted = new List<string>();
        // Written out instead of calling Pass because of the last argument, which receives the
        // member whose step threw.
        registry.StepAll(m => { stepped.Add(m.Name); m.OnStep?.Invoke(); }, "Member", m => faulted.Add(m.Name));
        Assert.Equal(new[] { "a", "b", "c" }, stepped);
        Assert.Equal(new[] { "b" }, faulted);
        Assert.True(Log.Contains(LogLevel.Error, "Member step: InvalidOperationException: bad member"));
    }

    [Fact]
    public void TheDirectorAndVideoSystemsWalkTheirMembersWithoutAllocating()
    {
        // Paused directors stay members without running their timelines (whose playback allocates on its own).
        var timeline = new TimelineAsset("Long") { FixedDuration = 100 };
        for (int i = 0; i < 3; i++)
        {
            var director = new GameObject("Director " + i).AddComponent<CinemaDirector>();
            director.Play(timeline);
            director.Pause();
        }
        var videos = new List<VideoPlayer>();
        var still = new Texture2D(2, 2);
        for (int i = 0; i < 3; i++)
        {
            var video = new GameObject("Video " + i).AddComponent<VideoPlayer>();
            video.Clip = VideoClip.FromFrames("still", new[] { still }, 0.01);
            video.Play();
            videos.Add(video);
        }
        var directorSystem = World.System<DirectorSystem>();
        var videoSystem = World.System<VideoSystem>();
        PlayerLoop.Run(2); // sets the frame time the passes below step by
        // One reading serves for all three players, since they were set up alike and stepped
        // together.
        double before = videos[0].Time;

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++)
        {
            // The systems are called directly, not through PlayerLoop, so only their own walks are
            // measured.
            directorSystem.SystemUpdate();
            videoSystem.SystemUpdate();
        }
        // The difference is worked out before Assert.Equal is entered, so what the assertion
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        // Guards against an empty success: a walk that skipped the videos would also allocate
        // nothing.
        Assert.All(videos, v => Assert.True(v.Time > before));
    }

    [Fact]
    public void VideosEndingInTheSameFrameAreAllStepped()
    {
        var ended = new List<string>();
        var frames = new[] { new Texture2D(2, 2), new Texture2D(2, 2) };
        for (int i = 0; i < 3; i++)
        {
            var video = new GameObject("Video " + i).AddComponent<VideoPlayer>();
            video.Clip = VideoClip.FromFrames("short", frames, 20);
            video.LoopPointReached += v => ended.Add(v.Name);
            video.Play();
        }
        // Four frames of 0.05 s carry every clip past its end. Each name must appear once and in
        // joining order, though all the players end together.
        PlayerLoop.Run(4, 0.05f);
        Assert.Equal(new[] { "Video 0", "Video 1", "Video 2" }, ended);
    }
}
