/*
 * Checks how the village reacts to the clock, to story progress and to the avatar's position. A
 * test opens a village first, then makes or finds the object it needs, changes the phase or moves
 * the avatar, and lets frames or seconds pass before it looks at the outcome. Zone makes a story
 * zone, DoorIn finds the doorway under test, and StepOn puts the avatar on a doorway. The clock,
 * the save and the village come from the base class, so the order of steps within a test matters.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Vantor.Village;

namespace Game.Tests.Village;

/// <summary>Story zones, night effects of buildings and the doorways between rooms.</summary>
public class ZoneAndRoomTests : VillageTest
{
    /// <summary>
    /// The sequence is matched against the story step given to OpenVillage: with the village at 2,
    /// a zone of 2 shows and a zone of 3 is hidden. By default the zone is not bound to a time and
    /// asks for no stars.
    /// </summary>
    VillageStoryTrigger Zone(int sequence, bool atTime = false, DayNightCycleType time = DayNightCycleType.Day, int stars = 0) =>
        VillageWorldBuilder.StoryZone(null, new Vector3(40f, 40f, 0f), sequence, atTime, time, stars);

    [Fact]
    public void ADaytimeZoneLoadedAtNightShowsItsDayBadgeButIsLiveOnlyOnceDayHasReloaded()
    {
        OpenVillage(sequence: 2, day: Json(Array.Empty<string>()), night: Json(Array.Empty<string>()));
        var zone = Zone(2, atTime: true, DayNightCycleType.Day);
        Announce(DayNightCycleType.Night);
        // Being shown and being live are separate: at night the zone and its day badge are
        // visible, while its collider stays off until Day is announced.
        Assert.True(zone.GameObject.ActiveSelf);
        Assert.True(zone.DayGO.ActiveSelf);
        Assert.False(zone.NightGO.ActiveSelf);
        Assert.False(zone.ColliderOn);
        Assert.False(zone.IsLive);
        Announce(DayNightCycleType.Day);
        Assert.True(zone.ColliderOn);
        // Once live, the zone is also what the village points to as its current target.
        Assert.Same(zone.Transform, Village.CurrentTarget);
        // Live by day, it stays live through sunset and goes off at night.
        Clock.ChangeToTime(DayNightCycleType.Sunset, false, false);
        Frames(1);
        Assert.True(zone.ColliderOn);
        Clock.ChangeToTime(DayNightCycleType.Night, false, false);
        Frames(1);
        Assert.False(zone.ColliderOn);
    }

    [Fact]
    public void AZoneOfAnotherStepIsHidden()
    {
        OpenVillage(sequence: 2, day: Json(Array.Empty<string>()));
        var zone = Zone(3);
        Announce(DayNightCycleType.Day);
        Assert.False(zone.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void AZoneAskingForFiveStarsAdvancesTheStoryOnlyWithFive(int stars, bool advances)
    {
        OpenVillage(sequence: 2, day: Json(Array.Empty<string>()));
        // A position other than zero is saved first, so that the zero read at the end shows that
        // advancing the story cleared it.
        GameSave.SavePlayerVillagePosition(VillageType.Village_Zevevedir, new Vector3(3f, 3f, 0f));
        var zone = Zone(2, stars: 5);
        Announce(DayNightCycleType.Day);
        Assert.True(zone.StarsParent.ActiveSelf);
        Assert.Equal("5", zone.starText.Text);
        // Shards are set to zero so that only the number of stars differs between the two cases.
        Save.StarShards = 0;
        Save.PlayerStars = stars;
        var village = Village;
        village.CurrentPlayer.ControlActive = false;
        // The avatar is put straight onto the zone, and the frames after it let the zone respond.
        village.CurrentPlayer.ForceMovePlayer(zone.Transform.Position);
        Frames(2);
        Assert.Equal(advances ? 3 : 2, Save.CurrentSequenceId);
        // With 4 stars the step stays 2 and the flag stays true; with 5 the step becomes 3 and the
        // flag is false.
        Assert.Equal(!advances, village.SavePlayerVillagePosition);
        if (advances)
        {
            Assert.Equal(Vector3.Zero, GameSave.GetPlayerVillagePosition(VillageType.Village_Zevevedir));
            Assert.Equal(Vector3.Zero, GameSave.GetPlayerVillagePosition(VillageType.Village_Deredezed));
        }
    }

    [Theory]
    [InlineData(DayNightCycleType.Sunrise, true)]
    [InlineData(DayNightCycleType.Night, true)]
    [InlineData(DayNightCycleType.Sunset, false)]
    [InlineData(DayNightCycleType.Day, false)]
    public void WindowsLightUpForNightAndSunrise(DayNightCycleType phase, bool lit)
    {
        OpenVillage(day: Json(Array.Empty<string>()));
        var house = EngineObject.FindObjectsOfType<VillageBuilding>(true).First();
        house.nightEffects.Add(null);    // a removed effect is skipped
        Clock.ChangeToTime(phase, false, false);
        Frames(1);
        Assert.All(house.nightEffects.Where(e => e != null), e => Assert.Equal(lit, e.ActiveSelf));
    }

    /// <summary>
    /// Single throws unless exactly one doorway has this name. Each use searches again, so the
    /// tests keep the result in a local.
    /// </summary>
    VillageInternalTransitionTrigger DoorIn => EngineObject.FindObjectsOfType<VillageInternalTransitionTrigger>(true).Single(t => t.GameObject.Name == "Door In");

    /// <summary>
    /// Moves the avatar to the doorway's own position. A doorway that does nothing therefore leaves
    /// it exactly there, which is what the tests of inactive and bare doorways compare.
    /// </summary>
    void StepOn(VillageInternalTransitionTrigger door)
    {
        Village.CurrentPlayer.ForceMovePlayer(door.Transform.Position);
        Frames(2);
    }

    [Fact]
    public void ADoorwayPutsTheAvatarInTheRoomAndBlendsTheCameraThereWithTheControlsOffForThreeQuarters()
    {
        OpenVillage(day: Json(Array.Empty<string>()));
        Announce(DayNightCycleType.Day);
        Seconds(1.1f);
        var door = DoorIn;
        var avatar = Village.CurrentPlayer;
        StepOn(door);
        Assert.Equal(door.TargetSpawnLocation.Position, avatar.Transform.Position);
        Assert.False(avatar.ControlActive);
        Assert.Equal(0.75f, Village.CameraBrain.DefaultBlend.Duration);
        // The room being left drops to 0 and the room being entered rises to 20, so the higher
        // priority marks the new camera.
        Assert.Equal(0, door.CurrentRoomVC.Priority);
        Assert.Equal(20, door.TargetRoomVC.Priority);
        // 0.8 seconds is just longer than the blend of 0.75, so the controls must be back by now.
        Seconds(0.8f);
        Assert.True(avatar.ControlActive);
        Assert.NotEmpty(EngineObject.FindObjectOfType<VillageInterior>().pathGrid.Grid);
    }

    [Fact]
    public void AnInactiveDoorwayLeavesTheAvatarWhereItIs()
    {
        OpenVillage(day: Json(Array.Empty<string>()));
        var door = DoorIn;
        door.IsActive = false;
        StepOn(door);
        Assert.Equal(door.Transform.Position, Village.CurrentPlayer.Transform.Position);
    }

    [Fact]
    public void ADoorwayWithOneCameraMovesTheAvatarAndSetsTheBlendButLeavesThePriorities()
    {
        OpenVillage(day: Json(Array.Empty<string>()));
        var door = DoorIn;
        // The camera is kept before the field is cleared, so that its priority can still be
        // checked at the end.
        var target = door.TargetRoomVC;
        door.TargetRoomVC = null;
        int before = door.CurrentRoomVC.Priority;
        StepOn(door);
        Assert.Equal(door.TargetSpawnLocation.Position, Village.CurrentPlayer.Transform.Position);
        Assert.Equal(0.75f, Village.CameraBrain.DefaultBlend.Duration);
        Assert.Equal(before, door.CurrentRoomVC.Priority);
        Assert.Equal(0, target.Priority);
    }

    [Fact]
    public void ADoorwayWithoutATargetSaysSoAndDoesNothing()
    {
        OpenVillage(day: Json(Array.Empty<string>()));
        var go = new GameObject("Bare Door");
        go.AddComponent<Engine.Physics.BoxCollider2D>().IsTrigger = true;
        go.Transform.Position = new Vector3(30f, 30f, 0f);
        var door = go.AddComponent<VillageInternalTransitionTrigger>();
        door.IsActive = true;
        Frames(1);
        // The text is matched letter by letter, spelling included, so it must change together with
        // the message that is logged.
        Assert.True(Log.Contains(LogLevel.Error, "Taraget spawn location null."));
        StepOn(door);
        Assert.Equal(go.Transform.Position, Village.CurrentPlayer.Transform.Position);
    }
}
