/*
 * Checks the music ride's pieces one at a time on a bare HeadlessHost, with objects built by hand
 * instead of the ride's scene. A BeatDetector fed a synthetic click drives OnMusicEvent, which
 * scales the pillars; MusicSelection writes the chosen address to its static contentURL, and
 * MusicAudioManager reads it to start the AudioStreamPlayer. Because that address is static it
 * outlives a host, so the tests that depend on it set it first.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Shell;
using Coaster.Tests.Audio;

namespace Coaster.Tests.Shell.Rides;

public class MusicRideTests
{
    [Fact]
    public void APillarGrowsUpwardFromItsBaseOnABeatAndSettlesBackWithoutOne()
    {
        using var host = new HeadlessHost();
        var speaker = new GameObject("Music");
        var beats = speaker.AddComponent<BeatDetector>();
        var pillar = Primitives.Create(PrimitiveType.Cube, "Pillar");
        pillar.transform.position = new Vector3(2, 1, 0);
        var pulse = new GameObject("Pillars").AddComponent<OnMusicEvent>();
        pulse.objects.Add(pillar);
        pulse.beats = beats;
        pulse.lerpSpeed = 6;
        // This frame records the pillar's resting place, from which growth is measured, so it has
        // to run before the beat is raised.
        host.Step();
        Assert.Equal(new Vector3(2, 1, 0), pulse.startingPositions[0]);

        Raise(beats, 1f);
        host.Step();
        float grownAfterOne = pillar.transform.localScale.y - 1;
        // Growth eases towards the beat's height instead of jumping there, so ten more frames must
        // add to what the first one gave.
        host.Step(10);
        float grown = pillar.transform.localScale.y - 1;
        Assert.True(grown > grownAfterOne && grownAfterOne > 0, $"{grownAfterOne} then {grown}");
        // It grows from its base: the centre rises by half the growth, sideways it stays.
        Assert.Equal(1 + grown * 0.5f, pillar.transform.position.y, 3);
        Assert.Equal((2f, 1f, 1f), (pillar.transform.position.x, pillar.transform.localScale.x, pillar.transform.localScale.z));
        // Without a beat the target falls by a hundredth of the height a frame; after that the pillar settles.
        Assert.InRange(pulse.beatVolume, 0.88f, 0.9f);
        // Eleven frames after a beat of 1 the volume is 1 - 11 x 0.01 = 0.89. Another 200 frames
        // are well past the 89 or so it needs to run out, and it must stop at exactly 0, not go
        // below.
        host.Step(200);
        Assert.Equal(0f, pulse.beatVolume);
        Assert.Equal(1f, pillar.transform.localScale.y, 3);
        Assert.Equal(1f, pillar.transform.position.y, 3);
    }

    /// <summary>
    /// The clip is one second of mono silence with 100 loud samples from the half-second mark. The
    /// detector is called at sample 0 and then at 48000, the clip's length, so the burst lies
    /// between the two positions and raises the beat without any playback.
    /// </summary>
    private static void Raise(BeatDetector beats, float volume)
    {
        // A click track played through the real detector: one loud window after silence.
        var samples = new float[48000];
        for (int i = 24000; i < 24100; i++) samples[i] = volume;
        var clip = AudioClip.Create("click", samples, 1, 48000);
        beats.Analyse(clip, 0);
        beats.Analyse(clip, 48000);
    }

    [Fact]
    public void TheSelectionStartsOnTheFirstButtonAndItsAddressAndFollowsClicks()
    {
        using var host = new HeadlessHost();
        var stage = SceneStage.Create(Color.black).Ui();
        var selection = new GameObject("Music Selection").AddComponent<MusicSelection>();
        string[] tracks = ["file:///music/a.wav", "https://example.org/b.wav", "file:///music/c.wav"];
        foreach (var url in tracks)
        {
            var b = UILayout.Button(stage.ui!, url);
            var marker = UILayout.Label(b.transform, "chosen");
            // The marker must be child 0, since that is the child the selection switches and Marks
            // reads.
            marker.transform.SetAsFirstSibling();
            // One click makes two calls: the first stores the address, the second moves the mark.
            b.onClick.AddPersistentCall(selection, nameof(MusicSelection.SelectStreamingURL), url);
            b.onClick.AddPersistentCall(selection, nameof(MusicSelection.SelectButton), b);
            selection.musicButtons.Add(b);
        }
        // A stale address shows that the first frame replaces it with the first button's, not just
        // that it fills a gap.
        MusicSelection.contentURL = "left over from the last visit";
        host.Step();
        bool[] Marks() => selection.musicButtons.Select(b => b.transform.GetChild(0).gameObject.activeSelf).ToArray();
        Assert.Equal(tracks[0], MusicSelection.contentURL);
        Assert.Equal([true, false, false], Marks());
        selection.musicButtons[2].onClick.Invoke();
        Assert.Equal(tracks[2], MusicSelection.contentURL);
        Assert.Equal([false, false, true], Marks());
    }

    [Fact]
    public void StartSelectedPlaysTheChosenTrackFromTheContentFolderAndNothingWithoutOne()
    {
        using var host = new HeadlessHost();
        var radio = new GameObject("Music");
        var player = radio.AddComponent<AudioStreamPlayer>();
        var manager = radio.AddComponent<MusicAudioManager>();
        MusicSelection.contentURL = "";
        manager.StartSelected();
        Assert.False(player.isLoading);
        MusicSelection.contentURL = MusicTracks.Address(MusicTracks.All[0].file);
        manager.StartSelected();
        Assert.True(host.RunUntilReal(() => player.isPlaying, 10), player.error ?? "never started");
        Assert.True(player.clip!.length > 1);
    }

    [Fact]
    public void TheTracksAreShippedAndReadFromTheBackendsMusicFolderWhenThereIsOne()
    {
        using var host = new HeadlessHost();
        foreach (var (file, _) in MusicTracks.All)
        {
            string shipped = MusicTracks.Address(file);
            Assert.StartsWith("file://", shipped);
            Assert.True(File.Exists(new Uri(shipped).LocalPath), shipped);
        }
        // The address is worked out on each call, so adding the service changes it within the same
        // host: the bundles folder gives way to its sibling music folder, and the file name gains
        // .wav.
        host.Engine.Services.Add(new Coaster.Game.Builder.BundleServerAddress("http://127.0.0.1:5080/bundles/"));
        Assert.Equal("http://127.0.0.1:5080/music/neon-loop.wav", MusicTracks.Address("neon-loop"));
    }
}
