/*
 * Tests the music player and the library that supplies its tunes. MusicManagerTests feeds a
 * manager short silent clips and follows volumes, the current track and the request queue through
 * cuts and fades, stepping the player loop by hand. MusicLibraryTests uses the real banks and
 * checks that their tracks are written on demand and given back when no channel needs them.
 * PlayTrack does its first work inside the call, so many checks need no frame at all.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Core;

public class MusicManagerTests : WorldTest
{
    readonly MusicManager music;

    public MusicManagerTests()
    {
        var go = new GameObject("Music");
        // Kept inactive until channels and banks are assigned, so the manager does not wake up
        // without them.
        go.SetActive(false);
        music = go.AddComponent<MusicManager>();
        music.audioChannel1 = go.AddComponent<AudioSource>();
        music.audioChannel2 = go.AddComponent<AudioSource>();
        music.musicBanks = new[]
        {
            Bank("TitleMenu", "Title_A"),
            Bank("Deredezed_Theme_Day", "Deredezed_Day_A"),
            Bank("Zevevedir_Theme_Day", "Zevevedir_Day_A"),
            Bank("Empty"),
        };
        go.SetActive(true);
    }

    /// <summary>
    /// With no track names the array is empty, not null, which is the case the "Empty" bank stands
    /// for.
    /// </summary>
    static MusicBank Bank(string name, params string[] tracks) =>
        new() { typeName = name, tracks = tracks.Select(t => new AudioClip(t, new float[100])).ToArray() };

    [Fact]
    public void CutAtZeroFadeTimePlaysAtFullVolumeAndSilencesTheOtherChannel()
    {
        music.PlayTrack("Title_A", 0f, false, false);
        Assert.Equal("Title_A", music.CurrentTrack);
        Assert.Equal(1f, music.audioChannel1.Volume);
        Assert.Equal(0f, music.audioChannel2.Volume);
        Assert.False(music.audioChannel2.IsPlaying);
    }

    [Fact]
    public void CrossFadeMovesVolumeOneStepAFrameThenSwapsChannels()
    {
        music.PlayTrack("Title_A", 0f, false, false);
        // The first fade step falls within this call: 0.02 / 0.1 = 0.2, so the new channel is at
        // 0.2 and the old one at 0.8 before any frame has run.
        music.PlayTrack("Deredezed_Day_A", 0.1f, true, false);
        // 0.02 s a frame over 0.1 s: five frames to reach full volume.
        Assert.Equal(0.2f, music.audioChannel2.Volume, 4);
        Assert.Equal(0.8f, music.audioChannel1.Volume, 4);
        // Four more steps of 0.2 bring 0.2 to 1. The frames last half a second, yet the step stays
        // the same: the fade counts frames, not elapsed time.
        PlayerLoop.Run(4, 0.5f);
        Assert.Equal(1f, music.audioChannel2.Volume, 4);
        Assert.Equal(0f, music.audioChannel1.Volume, 4);
        // Full volume is not yet the end of the fade; stopping the old channel may take up to
        // three more frames.
        Assert.True(PlayerLoop.RunUntil(() => !music.IsFading, 3, 0.5f));
        Assert.False(music.audioChannel1.IsPlaying);
        Assert.Equal("Deredezed_Day_A", music.CurrentTrack);
    }

    [Fact]
    public void RequestsDuringAFadeAreQueuedAndPlayedInOrderOneAFrame()
    {
        // A step of 0.02 / 0.04 = 0.5 leaves the fade unfinished after the call, so the next two
        // requests have to wait.
        music.PlayTrack("Title_A", 0.04f, true, false);
        music.PlayTrack("Deredezed_Day_A", 0f, false, false);
        music.PlayTrack("Zevevedir_Day_A", 0f, false, false);
        Assert.Equal(2, music.QueuedRequests);
        Assert.True(PlayerLoop.RunUntil(() => music.CurrentTrack == "Deredezed_Day_A", 20));
        // The queue hands out one request a frame, so the second is still waiting when the first
        // has begun.
        Assert.Equal(1, music.QueuedRequests);
        PlayerLoop.Step(0.016f);
        Assert.Equal("Zevevedir_Day_A", music.CurrentTrack);
        Assert.Equal(0, music.QueuedRequests);
    }

    [Fact]
    public void SameTrackChangesNothingUnlessRestarted()
    {
        music.PlayTrack("Title_A", 0f, false, false);
        // Serves as a marker: a repeated request that did anything would set the volume back to 1,
        // as the restart below does.
        music.audioChannel1.Volume = 0.5f;
        music.PlayTrack("Title_A", 0f, false, false);
        Assert.Equal(0.5f, music.audioChannel1.Volume);
        music.PlayTrack("Title_A", 0f, false, true);
        Assert.Equal(1f, music.audioChannel1.Volume);
    }

    /// <summary>
    /// "Theme" is part of both the Deredezed and the Zevevedir name, and the earlier bank in the
    /// array wins.
    /// </summary>
    [Theory]
    [InlineData("Theme", "Deredezed_Theme_Day")]
    [InlineData("Zevevedir", "Zevevedir_Theme_Day")]
    public void BankNamesMatchByPartInArrayOrder(string request, string expected) =>
        Assert.Equal(expected, music.GetMusicBank(request).typeName);

    [Theory]
    [InlineData("Nowhere", "Cannot find a musicbank with the type of: Nowhere")]
    [InlineData("Empty", "No tracks loaded for: Empty")]
    public void MissingOrEmptyBanksPlayNothingAndSaySo(string bank, string message)
    {
        music.PlayRandomMusic(bank, 0f, false, false);
        Assert.Equal("", music.CurrentTrack);
        Assert.True(Log.Contains(LogLevel.Error, message));
    }

    [Fact]
    public void StopAllWithoutFadeLeavesTheQueueAlone()
    {
        music.PlayTrack("Title_A", 0.04f, false, false);
        music.PlayTrack("Zevevedir_Day_A", 0f, false, false);
        // Silences the channel in the middle of a fade, but the request queued behind it is kept.
        music.StopAllMusic(0f);
        Assert.False(music.audioChannel1.IsPlaying);
        Assert.Equal(1, music.QueuedRequests);
    }
}

/// <summary>
/// Runs against the generated banks of MusicLibrary, with real samples.
/// </summary>
public class MusicLibraryTests : WorldTest
{
    [Fact]
    public void EveryBankHasAnAudibleLoopOfItsOwn()
    {
        var banks = MusicLibrary.BankNames.Select(MusicLibrary.Build).ToList();
        Assert.Contains(banks, b => b.typeName == "TitleMenu");
        foreach (var bank in banks)
        {
            var clip = Assert.Single(bank.tracks);
            Assert.InRange(clip.LengthSeconds, 5f, 15f);
            // The peak is taken over absolute samples: at least 0.1 means audible, at most 1 means
            // within full scale.
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 1f);
        }
        // Compares the openings sample by sample, so two banks sharing one tune would fail.
        Assert.NotEqual(banks[0].tracks[0].Samples.Take(20000), banks[1].tracks[0].Samples.Take(20000));
    }

    /// <summary>A music manager with two channels over the library's banks of those names.</summary>
    static MusicManager Music(IEnumerable<string> bankNames)
    {
        var go = new GameObject("Music");
        var music = go.AddComponent<MusicManager>();
        music.audioChannel1 = go.AddComponent<Engine.Audio.AudioSource>();
        music.audioChannel2 = go.AddComponent<Engine.Audio.AudioSource>();
        music.musicBanks = bankNames.Select(MusicLibrary.Build).ToArray();
        return music;
    }

    [Fact]
    public void ABankIsWrittenOnlyWhenItsMusicIsFirstAskedFor()
    {
        var music = Music(MusicLibrary.BankNames);
        // Assigning the banks must not write any; only a request for a track does.
        Assert.DoesNotContain(music.musicBanks, b => b.IsWritten);

        music.PlayTrack("Zevevedir_Theme_Night_Loop", 0f, false, false);

        Assert.Equal("Zevevedir_Theme_Night_Loop", music.CurrentTrack);
        // The track is found by its name, and looking for it must not write the other banks on the
        // way.
        Assert.Equal(new[] { "Zevevedir_Theme_Night" }, music.musicBanks.Where(b => b.IsWritten).Select(b => b.typeName));
        Assert.Equal("Zevevedir_Theme_Night", music.CurrentBank);
        Assert.Single(music.musicBanks, b => b.IsWritten);
    }

    [Fact]
    public void ABankNeitherChannelPlaysGivesBackItsTracksAndWritesThemAgainTheSame()
    {
        var music = Music(new[] { "Forest", "Factory", "Town" });
        var forest = music.musicBanks[0];

        music.PlayTrack("Forest_Loop", 0f, false, false);
        // Copied, because the bank gives its tracks back later and the comparison at the end needs
        // the old samples.
        var first = forest.tracks[0].Samples.ToArray();
        // The cross-fade's old channel still holds the forest's tune: it stays written.
        music.PlayTrack("Factory_Loop", 0.1f, true, false);
        Assert.Equal(new[] { "Forest", "Factory" }, music.musicBanks.Where(b => b.IsWritten).Select(b => b.typeName));
        Assert.True(PlayerLoop.RunUntil(() => !music.IsFading, 20, 0.5f));
        music.PlayTrack("Town_Loop", 0f, false, false);
        // Starting Town by a cut leaves neither channel on Forest or Factory, so both banks are
        // released.
        Assert.Equal(new[] { "Town" }, music.musicBanks.Where(b => b.IsWritten).Select(b => b.typeName));

        music.PlayTrack("Forest_Loop", 0f, false, false);
        Assert.Equal("Forest_Loop", music.CurrentTrack);
        // The tune was written a second time and must match sample for sample, so writing has to
        // be deterministic.
        Assert.Equal(first, forest.tracks[0].Samples);
    }
}
