/*
 * Takes InSceneAdCube through its life by playing the ad provider's part. A test puts a
 * TestCubeProvider into the static InSceneAdCube.Providers, enables the cube, then sends it cube
 * events through the provider's Events callback. Build connects the cube to objects it must show,
 * hide or mute and records its events in Spot.Events, while provider.Log keeps the calls the cube
 * makes on its provider. Providers have to be registered before the cube is enabled, since it
 * looks for one at that moment.
 */
using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.Ads;

public class InSceneAdCubeTests
{
    private sealed class Spot
    {
        public required InSceneAdCube Cube;
        public required GameObject Loading;
        public required GameObject Hidden;
        public required AudioSource Audio;
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// Returns the cube still inactive, so a test can register providers before it enables the cube
    /// itself.
    /// </summary>
    private static Spot Build(bool withDummy = false)
    {
        var go = new GameObject("cube");
        go.SetActive(false);
        if (withDummy)
        {
            new GameObject("dummy").transform.SetParent(go.transform);
            new GameObject("dummy").transform.SetParent(go.transform);
        }
        var cube = go.AddComponent<InSceneAdCube>();
        var loading = new GameObject("loading");
        var hidden = new GameObject("hidden");
        var audio = new GameObject("audio").AddComponent<AudioSource>();
        // The null entries, first in one array and last in the next, make sure that unfilled slots
        // are skipped and the real entry is still handled.
        cube.showWhileLoading = [null, loading];
        cube.hideWhileExpanded = [hidden, null];
        cube.audioMuteWhileExpanded = [audio];
        var spot = new Spot { Cube = cube, Loading = loading, Hidden = hidden, Audio = audio };
        // Code handlers and listeners are logged under different names, so the expected lists also
        // fix their order: the code event comes before the listener.
        cube.OnFailedEvent += _ => spot.Events.Add("failed-code");
        cube.OnFailed.AddListener(() => spot.Events.Add("failed"));
        cube.OnLoadedEvent += _ => spot.Events.Add("loaded-code");
        cube.OnLoaded.AddListener(() => spot.Events.Add("loaded"));
        cube.OnExpand.AddListener(() => spot.Events.Add("expand"));
        cube.OnClose.AddListener(() => spot.Events.Add("close"));
        cube.OnReward.AddListener(() => spot.Events.Add("reward"));
        cube.OnDestroy.AddListener(() => spot.Events.Add("destroy"));
        return spot;
    }

    /// <summary>
    /// Losing focus reaches a served provider as "pause" and regaining it as "resume". Both calls
    /// are needed, since focus must be lost before it can come back.
    /// </summary>
    private static void Resume(AdsWorld world)
    {
        world.Host.Engine.SetFocus(false);
        world.Host.Engine.SetFocus(true);
    }

    [Fact]
    public void WithoutAProviderACubeFailsWhenEnabledAndAgainOnEveryResume()
    {
        using var world = new AdsWorld();
        var spot = Build();
        spot.Cube.gameObject.SetActive(true);
        Assert.False(spot.Loading.activeSelf);
        Assert.Equal(["failed-code", "failed"], spot.Events);
        Resume(world);
        Resume(world);
        // Two entries from enabling and two from each resume: 2 + 2 + 2 = 6.
        Assert.Equal(6, spot.Events.Count);
    }

    [Fact]
    public void OnlyTheFirstChildNamedDummyIsRemoved()
    {
        using var world = new AdsWorld();
        var spot = Build(withDummy: true);
        spot.Cube.gameObject.SetActive(true);
        // Gives a removal that takes effect only at the end of the frame the time to finish before
        // the children are counted.
        world.Host.Step();
        Assert.Equal(["dummy"], spot.Cube.transform.Cast<Transform>().Select(t => t.name));
    }

    [Fact]
    public void AServedCubeShowsLoadingRecordsItsImpressionExpandsClosesAndIsReleasedOnDestroy()
    {
        using var world = new AdsWorld();
        var provider = new TestCubeProvider();
        // Registered first and unwilling to serve, so the cube has to pass on to the second
        // provider, whose log is checked below.
        InSceneAdCube.Providers.Add(new TestCubeProvider { Serves = false });
        InSceneAdCube.Providers.Add(provider);
        var spot = Build();
        spot.Cube.gameObject.SetActive(true);
        Assert.True(spot.Loading.activeSelf);
        var instance = new GameObject("ad");
        // CubeReady ends the loading phase: it hides the loading object, raises both loaded events
        // and records the impression under the provider's name.
        provider.Events!(instance, CubeEventType.CubeReady);
        Assert.False(spot.Loading.activeSelf);
        Assert.Equal(["loaded-code", "loaded"], spot.Events);
        var impression = world.Game.Analytics.Events.Single(e => e.Name == "qv.ad-impression");
        Assert.Equal("testcube", impression.Data["provider"]);

        provider.Events(instance, CubeEventType.Expand);
        Assert.False(spot.Hidden.activeSelf);
        Assert.True(spot.Audio.mute);
        provider.Events(instance, CubeEventType.Close);
        Assert.True(spot.Hidden.activeSelf);
        Assert.False(spot.Audio.mute);

        // The move is followed by two frames, yet the log holds a single "refresh".
        spot.Cube.transform.position = new Vector3(1, 0, 0);
        world.Host.Step();
        world.Host.Step();
        Resume(world);
        provider.Events(instance, CubeEventType.RewardCompleted);
        // The ad's own Destroy event makes the cube release its provider and clear
        // CurrentProvider; the cube object itself stays.
        provider.Events(instance, CubeEventType.Destroy);
        Assert.Equal(["create", "refresh", "pause", "resume", "release"], provider.Log);
        Assert.Equal(["loaded-code", "loaded", "expand", "close", "reward", "destroy"], spot.Events);
        Assert.Null(spot.Cube.CurrentProvider);
    }

    [Fact]
    public void AnErrorBeforeTheCubeCameForgetsTheProviderSoAResumeAsksAgain()
    {
        using var world = new AdsWorld();
        var provider = new TestCubeProvider();
        InSceneAdCube.Providers.Add(provider);
        var spot = Build();
        spot.Cube.gameObject.SetActive(true);
        // The instance is null because no ad object exists yet. The cube drops the provider, so
        // the resume below logs a second "create" instead of "pause" and "resume".
        provider.Events!(null, CubeEventType.ErrorNoFill);
        Assert.False(spot.Loading.activeSelf);
        Assert.Equal(["failed-code", "failed"], spot.Events);
        Resume(world);
        Assert.Equal(["create", "create"], provider.Log);
    }

    [Fact]
    public void ACubeExpandedAndDisabledIsReleasedAndPutsBackWhatItHid()
    {
        using var world = new AdsWorld();
        var provider = new TestCubeProvider();
        InSceneAdCube.Providers.Add(provider);
        var spot = Build();
        spot.Cube.gameObject.SetActive(true);
        var instance = new GameObject("ad");
        provider.Events!(instance, CubeEventType.CubeReady);
        provider.Events(instance, CubeEventType.Expand);
        // No Close event arrives here, so the cube has to undo the hiding and muting itself;
        // otherwise the scene would stay hidden and silent after the ad is gone.
        spot.Cube.gameObject.SetActive(false);
        Assert.Equal(["create", "release"], provider.Log);
        Assert.True(spot.Hidden.activeSelf);
        Assert.False(spot.Audio.mute);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SwitchingVrOnAndOffGivesTheCubeAFlatPointerUnlessTheSceneHasOne(bool sceneHasPointer, bool cubeGetsOne)
    {
        using var world = new AdsWorld();
        // Switches off the pointers the world already has, so that the row's sceneHasPointer alone
        // decides whether the scene offers one.
        foreach (var t in EngineObject.FindObjectsOfType<TouchMouseAsGaze>()) t.enabled = false;
        world.VROn();
        var other = sceneHasPointer ? new GameObject("pointer").AddComponent<TouchMouseAsGaze>() : null;
        var spot = Build();
        spot.Cube.gameObject.SetActive(true);
        world.Host.Step();
        // As long as VR is on the cube adds no pointer, even in the row where it gets one later.
        Assert.Null(spot.Cube.GetComponent<TouchMouseAsGaze>());
        // Leaving VR is the moment that counts: in the frame after it the cube looks for an
        // enabled pointer and adds its own if there is none.
        Coaster.Game.VrInput.VRSystem.Current._vrRuntime.EnableVR(false, null, null);
        world.Host.Step();
        var own = spot.Cube.GetComponent<TouchMouseAsGaze>();
        Assert.Equal(cubeGetsOne, own != null && own.enabled);
        // The scene's own pointer has to stay enabled; the cube must not take over from it.
        Assert.True(other == null || other.enabled);
    }
}
