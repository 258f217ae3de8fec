/*
 * Checks how StoryLibrary turns story text into linked sequence objects, first on the shipped
 * story and then on small broken ones. The broken texts show that reading carries on past a
 * mistake: it logs an error and leaves a null or drops the sequence, so each test checks both the
 * log and what remains.
 */
using Engine;
using Engine.Cinema;
using Vantor.MetaSystems;

namespace Game.Tests.Story;

public class StoryDataTests : StoryTest
{
    [Fact]
    public void TheShippedStoryReadsInIdOrderWithSharedEventsAsOneObjectAndEveryResourceFound()
    {
        var story = StoryLibrary.Load();

        // Comparing with 1 to Count catches gaps, duplicates and wrong order in one go.
        Assert.Equal(Enumerable.Range(1, story.Count), story.Select(s => s.SequenceId));
        Assert.Equal(new[] { "OverlayTextEvent", "VideoplayerEvent", "LoadCinematicBaseSceneEvent", "LoadCinematicEvent", "OpenCreationToolEvent", "LoadNextSequenceEvent" },
            story[0].EventSequenceList.Select(e => e.GetType().Name));
        // Steps 2 and 4 walk Deredezed: one shared free-roam cluster; the opening and the welcome share their next-step event.
        Assert.Same(story[1].PreEventCluster, story[3].PreEventCluster);
        // Same object, not just equal content: a named event used by two sequences must be created
        // once.
        Assert.Same(story[0].EventSequenceList[5], story[2].EventSequenceList[1]);
        var video = Assert.IsType<VideoplayerEvent>(story[0].EventSequenceList[1]);
        Assert.Same(Resources.Load<VideoClip>(StoryContent.OpeningVideoPath), video.VideoClip);
        Assert.Equal(2, video.SubtitleDisplays.Length);
        var village = Assert.IsType<LoadVillageEvent>(story[1].PreEventCluster.EventSequenceList[1]);
        Assert.True(village.LoadVillageScene);
        Assert.NotNull(Assert.IsType<LoadCinematicEvent>(story[2].EventSequenceList[0]).CinematicPrefab);
        var lines = Assert.IsType<OverlayTextEvent>(story[0].EventSequenceList[0]);
        // The expected colour is #14121C split into bytes, each divided by 255, so 0x14 becomes 20
        // / 255; alpha is 1.
        Assert.Equal(new Color(0x14 / 255f, 0x12 / 255f, 0x1C / 255f, 1f), lines.backgroundColor);
        Assert.All(lines.TextToDisplayList, term => Assert.NotNull(GameLanguages.Find(term)));
        // Warnings fail this as well as errors.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The cases are a real type that is no event, a missing kind, a misspelt property, text where
    /// a number belongs, and a colour that is no hex value.
    /// </summary>
    [Theory]
    [InlineData("""{ "Kind": "GameManager" }""", "names no event kind: GameManager")]
    [InlineData("""{ "SceneName": "LevelA" }""", "names no event kind: ")]
    [InlineData("""{ "Kind": "LoadSceneEvent", "ScneName": "LevelA" }""", "cannot be read")]
    [InlineData("""{ "Kind": "FadePanelEvent", "fadeTime": "slow" }""", "cannot be read")]
    [InlineData("""{ "Kind": "OverlayTextEvent", "backgroundColor": "red" }""", "cannot be read")]
    public void AnEventTheStoryCannotMakeIsLoggedAndLeftAsAnEmptyEntry(string definition, string error)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // definition.
        var story = StoryLibrary.Read($$"""
            { "Events": { "Broken": {{definition}}, "Fine": { "Kind": "LoadNextSequenceEvent" } },
              "Sequences": [ { "SequenceId": 7, "EventSequenceList": [ "Broken", "Fine" ] } ] }
            """);

        Assert.True(Log.Contains(LogLevel.Error, error), string.Join("\n", Log.Entries.Select(e => e.Message)));
        var events = Assert.Single(story).EventSequenceList;
        // The null keeps its place, so the sound event after it stays at index 1.
        Assert.Null(events[0]);
        Assert.IsType<LoadNextSequenceEvent>(events[1]);
    }

    [Fact]
    public void NamesWithoutAnEventOrClusterAndResourcesThatDoNotExistAreLogged()
    {
        // Four separate mistakes in one text: an unknown prefab path, an unknown cluster, an
        // unknown event and a sequence without a number.
        var story = StoryLibrary.Read("""
            { "Events": { "Cinematic": { "Kind": "LoadCinematicEvent", "CinematicPrefab": "Cinematics/Nowhere" } },
              "Sequences": [ { "SequenceId": 2, "PreEventCluster": "Missing", "EventSequenceList": [ "Cinematic", "Ghost" ] },
                             { "EventSequenceList": [] } ] }
            """);

        // The sequence without an id is dropped, while the one with bad references is kept.
        var sequence = Assert.Single(story);
        Assert.Null(sequence.PreEventCluster);
        // A missing prefab empties only that property and the event survives, whereas the unknown
        // name "Ghost" leaves the whole entry null.
        Assert.Null(Assert.IsType<LoadCinematicEvent>(sequence.EventSequenceList[0]).CinematicPrefab);
        Assert.Null(sequence.EventSequenceList[1]);
        Assert.True(Log.Contains(LogLevel.Error, "names no cluster: Missing"));
        Assert.True(Log.Contains(LogLevel.Error, "No GameObject at resource path: Cinematics/Nowhere"));
        Assert.True(Log.Contains(LogLevel.Error, "names no event: Ghost"));
        Assert.True(Log.Contains(LogLevel.Error, "has no whole-number SequenceId"));
    }
}
