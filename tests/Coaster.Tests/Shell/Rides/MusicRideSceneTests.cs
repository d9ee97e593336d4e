/*
 * Loads the music ride's scene through RideWorld and checks that its parts are wired to one
 * another. Each test opens its own world, finds components by type, acts through clicks or the
 * ride manager, then steps the host until the result shows. The chosen track reaches the stream
 * player through the static MusicSelection.contentURL, so the choice has to be made before the
 * ride starts.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Shell;

namespace Coaster.Tests.Shell.Rides;

/// <summary>The music ride's scene: its track choice, the player started with the ride, the pillars, the bell and the "Go!" banner.</summary>
public class MusicRideSceneTests
{
    [Fact]
    public void TheChosenTrackPlaysWhenTheRideStartsAndThePillarsStandInsideTheTurn()
    {
        using var world = new RideWorld(SceneNames.RideMusic);
        var selection = EngineObject.FindObjectOfType<MusicSelection>()!;
        Assert.Equal(3, selection.musicButtons.Count);
        Assert.EndsWith("/Server/music/" + MusicTracks.All[0].file + ".wav", MusicSelection.contentURL);
        Assert.True(selection.musicButtons[0].transform.GetChild(0).gameObject.activeSelf);

        // Choosing the second track must also clear the first one's mark: child 0 of each button
        // is its marker, and exactly one may be active.
        selection.musicButtons[1].onClick.Invoke();
        Assert.EndsWith(MusicTracks.All[1].file + ".wav", MusicSelection.contentURL);
        Assert.Equal([false, true, false], selection.musicButtons.Select(b => b.transform.GetChild(0).gameObject.activeSelf));

        world.Driver.Click(RideStage.TouchButton);
        // The player has the address within three frames, but the sound itself gets up to 5 s to
        // begin.
        world.Host.Step(3);
        var player = EngineObject.FindObjectOfType<AudioStreamPlayer>()!;
        Assert.Equal(MusicSelection.contentURL, player.url);
        Assert.True(world.RunUntil(() => player.isPlaying, 5), player.error ?? "the track never played");

        var pulse = EngineObject.FindObjectOfType<OnMusicEvent>()!;
        Assert.InRange(pulse.objects.Count, 12, 16);
        Assert.Same(EngineObject.FindObjectOfType<BeatDetector>(), pulse.beats);
        // Clear of the track: no pillar within 4 m of the rails.
        foreach (var pillar in pulse.objects)
            foreach (var s in world.Cart.currentSegment!.transform.parent!.GetComponentsInChildren<TrackSegment>())
                for (float f = 0f; f <= 1f; f += 0.1f)
                    Assert.True((s.WorldPoseAt(f).position - pillar.transform.position).magnitude > 4f, $"{pillar.name} stands on {s.name}");
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void TheBellRingsOnceAndTheGoBannerGoesAtItsAnimationsEnd()
    {
        using var world = new RideWorld(SceneNames.RideMusic);
        var bell = EngineObject.FindObjectOfType<audioTimer>()!;
        Assert.NotNull(bell.AudioFile!.clip);
        // The ride has not been started yet, so the bell has to ring on the scene's own time, not
        // on the ride's.
        world.Host.StepSeconds(5);
        Assert.True(bell.enterd);

        world.Manager.StartRide(false);
        Assert.True(world.RunUntil(() => RideWorld.Shown(RideStage.LeverButton), 10));
        world.Driver.Click(RideStage.LeverButton);
        world.Host.Step(3);
        Assert.True(RideWorld.Shown(RideStage.GoBannerName));
        // The banner has to hide itself: nothing is clicked or called between its showing and its
        // going.
        Assert.True(world.RunUntil(() => !RideWorld.Shown(RideStage.GoBannerName), 3), "the banner stayed");
        Assert.True(world.CartManager.rideHasStarted);
    }
}
