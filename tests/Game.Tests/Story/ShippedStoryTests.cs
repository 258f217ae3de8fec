using System.Globalization;
using System.Text;
using Engine;
using Engine.Cinema;
using Engine.Text;
using Game.Tests.Core;
using Vantor.Managers;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Game.Tests.Story;

/// <summary>
/// The shipped story as the game reads it, checked against the content it names: the catalogue's villagers
/// and levels, the villages' zones and snapshots, the cinematic templates, the videos, the term tables and
/// the music banks; and the free-roam steps' ways on, each reachable with the stars the levels open before it give.
/// </summary>
public class ShippedStoryTests : StoryTest
{
    const int StarsPerLevel = 3;

    readonly List<EventSequence> story;

    // Read once the rig has registered the story's templates and videos.
    public ShippedStoryTests() => story = StoryLibrary.Load();

    static IEnumerable<SequenceEvent> Events(EventSequence s) =>
        (s.PreEventCluster?.EventSequenceList ?? new()).Concat(s.EventSequenceList).Concat(s.PostEventCluster?.EventSequenceList ?? new());

    static bool IsFreeRoam(EventSequence s) => Events(s).Any(e => e is PlayerControlsEvent { PlayerControlsEnabled: true });

    /// <summary>The village a step plays in: the one its village load names, none for the stage.</summary>
    static VillageType? VillageOf(EventSequence s) => Events(s).OfType<LoadVillageEvent>().Select(e => (VillageType?)e.VillageToLoad).LastOrDefault();

    static NPCName[] Villagers(VillageType village) => VillageRoster.Of(village);

    static VillageType? HomeOf(NPCName name) =>
        VillageRoster.Deredezed.Contains(name) ? VillageType.Village_Deredezed
        : VillageRoster.Zevevedir.Contains(name) ? VillageType.Village_Zevevedir : null;

    /// <summary>The carriers of one step: catalogue rows whose story list holds it, with the stars asked.</summary>
    static List<(NPCData row, int stars)> CarriersAt(int step)
    {
        var found = new List<(NPCData, int)>();
        foreach (var row in DataManager.GetNPCData().Values)
        {
            var steps = (row.TriggerStoryProgression ?? "").Split(';');
            var stars = (row.StoryStarsRequired ?? "").Split(';');
            for (int i = 0; i < steps.Length; i++)
                if (steps[i] == step.ToString(CultureInfo.InvariantCulture))
                    found.Add((row, i < stars.Length && int.TryParse(stars[i], out int n) ? n : 0));
        }
        return found;
    }

    /// <summary>The first step at which the story stands in a village.</summary>
    int FirstStepIn(VillageType village) => story.First(s => VillageOf(s) == village).SequenceId;

    /// <summary>
    /// Whether the player walks a village at a step: the step loads it for free roam, or the portal is open
    /// and the story has reached that village before.
    /// </summary>
    bool Walks(EventSequence step, VillageType village) =>
        IsFreeRoam(step) && (VillageOf(step) == village
            || step.SequenceId >= Const.VILLAGE_PORTAL_UNLOCKED && FirstStepIn(village) <= step.SequenceId);

    /// <summary>
    /// The most stars the player can hold when a step begins: three for every challenge level that some
    /// earlier free-roam step offers, its giver out in a village the player walks there and its level open.
    /// Story levels give none.
    /// </summary>
    int StarsBefore(int id) => DataManager.GetNPCData().Values.Count(row =>
        !string.IsNullOrEmpty(row.Level_Key) && row.ChallengeUnlockSequence >= 1
        && DataManager.GetLevel(row.Level_Key) is { IsStoryChallenge: false }
        && Enum.TryParse<NPCName>(row.NPC_Id, out var name) && HomeOf(name) is { } home
        && story.Any(t => t.SequenceId < id && t.SequenceId >= row.ChallengeUnlockSequence && Walks(t, home)
            && SnapshotNames(home, "Day", t.SequenceId).Contains((int)name))) * StarsPerLevel;

    static List<int> SnapshotNames(VillageType village, string phase, int step)
    {
        DataManager.GetSnapshotForSequenceNumber(village, step, out var day, out var night);
        var file = phase == "Day" ? day : night;
        Assert.True(file != null, $"{village} has no {phase} snapshot for step {step}");
        return SaveJson.Read<VillageSnapshotData>(file.Text).NPCs.Select(n => n.NPCName).ToList();
    }

    [Fact]
    public void EveryIdFromOneToTheLastPastAHundredIsThereOnceInOrderAndEndsTheGame()
    {
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        var ids = story.Select(s => s.SequenceId).ToList();
        Assert.Equal(Enumerable.Range(1, ids.Count), ids);
        Assert.True(ids.Count > 100, $"the story ends at {ids.Count}");
        Story.Sequences = story;
        Assert.Equal(ids.Count, AchievementTracker.TotalSequences());
        Assert.All(story, s => Assert.All(Events(s), e => Assert.NotNull(e)));
    }

    [Fact]
    public void TheFixedNumbersOfTheGameAreReachedAsTheirFeaturesNeedThem()
    {
        var byId = story.ToDictionary(s => s.SequenceId);
        // The time button and the portal show from their steps on: the player is walking a village there.
        Assert.True(IsFreeRoam(byId[Const.TIME_MOVER_UNLOCKED]));
        Assert.True(IsFreeRoam(byId[Const.VILLAGE_PORTAL_UNLOCKED]));
        Assert.True(FirstStepIn(VillageType.Village_Zevevedir) < Const.VILLAGE_PORTAL_UNLOCKED);
        // Travel is needed: a step loads one village and its carrier lives in the other.
        Assert.Contains(story, s => IsFreeRoam(s) && CarriersAt(s.SequenceId).Any(c => HomeOf(Enum.Parse<NPCName>(c.row.NPC_Id)) != VillageOf(s)));
        foreach (var kept in Const.DONT_RESET_PLAYERPOSITIONS_SEQUENCES)
            Assert.Contains(Events(byId[kept]), e => e is LoadCinematicEvent);
        Assert.True(IsFreeRoam(byId[Game.VillageDirectSequenceId]), "the developer skip lands in free roam");
        // Barks of every age are heard in free roam.
        foreach (var age in new[] { "Early", "Mid", "End" })
            Assert.Contains(story, s => IsFreeRoam(s) && Const.ChatPeriodForSequence(s.SequenceId) == age);
        // Each drawing request starts on a step where the player walks the requester's village.
        foreach (var row in DataManager.GetNPCData().Values.Where(r => !string.IsNullOrEmpty(r.CreationItem_Id)))
        {
            var at = byId[row.CreationItem_SequenceId];
            Assert.True(IsFreeRoam(at) && VillageOf(at) == HomeOf(Enum.Parse<NPCName>(row.NPC_Id)),
                $"{row.NPC_Id} asks for the {row.CreationItem_Id} at {row.CreationItem_SequenceId}, where the story is elsewhere");
        }
        Assert.Equal(new[] { ("Lantern", 12), ("Kite", 25), ("Bridge", 60) },
            DataManager.GetNPCData().Values.Where(r => !string.IsNullOrEmpty(r.CreationItem_Id)).Select(r => (r.CreationItem_Id, r.CreationItem_SequenceId)).OrderBy(r => r.Item2));
    }

    [Fact]
    public void EachFreeRoamStepHasExactlyOneWayOnReachableWithTheStarsOfTheLevelsBeforeItAndTheLastHasNone()
    {
        foreach (var step in story.Where(IsFreeRoam))
        {
            int id = step.SequenceId;
            var carriers = CarriersAt(id);
            var zones = StoryZones.All.Where(z => z.Sequence == id).ToList();
            int clocks = Events(step).Count(e => e is RegisterDayNightCycleSequenceTransitionEvent);
            int ways = carriers.Count + zones.Count + clocks;
            Assert.True(ways == (id == story.Count ? 0 : 1), $"step {id} has {carriers.Count} carriers, {zones.Count} zones and {clocks} clock steps");
            Assert.DoesNotContain(Events(step), e => e is LoadCinematicEvent or DirectorLoaderEvent or VideoplayerEvent or OverlayTextEvent);
            foreach (var (row, stars) in carriers)
            {
                var name = Enum.Parse<NPCName>(row.NPC_Id);
                var home = HomeOf(name);
                Assert.True(home != null, $"{name} carries step {id} but lives in no village");
                Assert.True(FirstStepIn(home.Value) <= id, $"{name} carries step {id} before the story reaches {home}");
                foreach (var phase in new[] { "Day", "Night" })
                    Assert.Contains((int)name, SnapshotNames(home.Value, phase, id));
                Assert.True(stars <= StarsBefore(id), $"{name} asks for {stars} stars at {id}, the levels before it give {StarsBefore(id)}");
            }
            foreach (var zone in zones) Assert.Equal(VillageOf(step), zone.Village);
        }
    }

    [Fact]
    public void TheStarAsksRiseAlongTheStoryToMoreThanAHundred()
    {
        var asks = story.SelectMany(s => CarriersAt(s.SequenceId).Where(c => c.stars > 0).Select(c => (step: s.SequenceId, c.stars))).ToList();
        Assert.True(asks.Count >= 8, $"only {asks.Count} steps ask for stars");
        Assert.All(asks.Zip(asks.Skip(1)), p => Assert.True(p.Second.stars > p.First.stars,
            $"step {p.Second.step} asks {p.Second.stars} stars, no more than step {p.First.step} ({p.First.stars})"));
        Assert.True(asks[^1].stars > 100, $"the last ask is {asks[^1].stars}");
        // Each ask leaves the player room: at most two thirds of the stars the levels before it can give.
        Assert.All(asks, a => Assert.True(a.stars * 3 <= StarsBefore(a.step) * 2, $"step {a.step} asks {a.stars} of {StarsBefore(a.step)}"));
    }

    [Fact]
    public void EveryOtherStepGoesOnByItselfOrThroughAStoryLevelOfTheCatalogue()
    {
        foreach (var step in story.Where(s => !IsFreeRoam(s)))
        {
            var events = Events(step).ToList();
            var rift = events.OfType<RiftLoadEvent>().SingleOrDefault();
            if (rift == null)
            {
                Assert.IsType<LoadNextSequenceEvent>(events[^1]);
                continue;
            }
            var level = DataManager.GetLevel(rift.ChallegenLevelKey.ToUpperInvariant());
            Assert.True(level is { IsStoryChallenge: true }, $"step {step.SequenceId} opens {rift.ChallegenLevelKey}, no story level");
            Assert.True(SceneManager.IsRegistered(rift.ChallegenLevelKey) || Directory.Exists(Path.Combine(RepoPaths.Root, "content", "Levels", rift.ChallegenLevelKey)));
            Assert.DoesNotContain(events, e => e is LoadNextSequenceEvent);
        }
    }

    [Fact]
    public void EveryReferenceResolvesScenesCinematicsVillagersVideosMusicAndSnapshots()
    {
        var banks = MusicLibrary.BankNames.Select(b => b + "_Loop").ToHashSet();
        var cinematics = StoryCinematics.All().ToDictionary(c => StoryCinematics.PathPrefix + c.name);
        foreach (var step in story)
        {
            foreach (var e in Events(step))
            {
                if (!string.IsNullOrEmpty(e.MusicTrackName)) Assert.Contains(e.MusicTrackName, banks);
                switch (e)
                {
                    case LoadVillageEvent load:
                        Assert.True(SceneManager.IsRegistered(load.VillageToLoad.ToString()));
                        break;
                    case LoadCinematicEvent cinematic:
                        Assert.NotNull(cinematic.CinematicPrefab);
                        var (name, home, write) = cinematics[StoryCinematics.PathPrefix + cinematic.CinematicPrefab.Name];
                        Assert.Equal(StoryCinematics.MusicBank(name) + "_Loop", cinematic.MusicTrackName);
                        Assert.Equal(home, VillageOf(step));
                        // A village cinematic moves villagers who live there and are out at that step.
                        if (home is { } village)
                            foreach (var who in write().Cast)
                            {
                                Assert.Contains(who, Villagers(village));
                                Assert.Contains((int)who, SnapshotNames(village, cinematic.DayNightCycle == DayNightCycleType.Night ? "Night" : "Day", step.SequenceId));
                            }
                        break;
                    case VideoplayerEvent video:
                        Assert.NotNull(video.VideoClip);
                        Assert.All(video.SubtitleDisplays, s => Assert.True(s.endTime <= video.VideoClip.Length + 1e-3, $"{s.SubtitleLocalizationKey} outlasts {video.VideoClip.Name}"));
                        break;
                    case LoadCinematicBaseSceneEvent:
                        Assert.True(SceneManager.IsRegistered(LoadCinematicBaseSceneEvent.SceneName));
                        break;
                }
            }
        }
        foreach (var village in new[] { VillageType.Village_Deredezed, VillageType.Village_Zevevedir })
            foreach (var phase in new[] { "Day", "Night" })
                for (int step = 1; step <= story.Count; step++)
                    Assert.All(SnapshotNames(village, phase, step), n => Assert.Contains((NPCName)n, Villagers(village)));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryLineThePlayerReadsHasTextInAllTenLanguages()
    {
        var terms = new List<string>();
        foreach (var e in story.SelectMany(Events).Distinct())
        {
            if (e is OverlayTextEvent overlay) terms.AddRange(overlay.TextToDisplayList);
            if (e is VideoplayerEvent video) terms.AddRange(video.SubtitleDisplays.Select(s => s.SubtitleLocalizationKey));
        }
        foreach (var (_, _, write) in StoryCinematics.All())
        {
            var director = write().Build().GetComponent<CinemaDirector>();
            terms.AddRange(director.Asset.Tracks.SelectMany(t => t.Markers).OfType<ChatboxMarker>().Select(m => m.ChatTextId));
        }
        foreach (var step in story)
            terms.AddRange(CarriersAt(step.SequenceId).Select(c => $"Chat/{c.row.NPC_Id}/PreCinematic/{step.SequenceId}"));

        var service = Localization.Service;
        var missing = new StringBuilder();
        foreach (var term in terms.Distinct())
            foreach (var language in service.Languages)
                if (service.GetTranslationIn(term, language.Code) == null) missing.Append($"{term} ({language.Code}) ");
        Assert.Equal(10, service.Languages.Count);
        Assert.True(missing.Length == 0, "no text: " + missing);
        Assert.True(terms.Distinct().Count() > 90);
    }
}
