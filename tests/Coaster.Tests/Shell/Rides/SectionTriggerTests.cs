/*
 * Checks that riding into a trigger volume shows its section, hides the others and sets its sky.
 * The first test loads the whole fantasy ride through RideWorld, starts it, pulls the lever and
 * watches the sections on every poll until the completion menu appears, then continues into the
 * next lap. The second uses a bare host with two trigger boxes and a probe moved by hand, to cover
 * entering a section that is already shown.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Shell;

namespace Coaster.Tests.Shell.Rides;

public class SectionTriggerTests
{
    [Fact]
    public void TheFantasyRideShowsEachSectionWithItsSkyAsTheCartRidesIntoIt()
    {
        using var world = new RideWorld(SceneNames.RideFantasy);
        // Sections are found by name through their triggers, which keeps hidden ones reachable.
        // ToDictionary throws if two triggers share a section name.
        var triggers = EngineObject.FindObjectsOfType<SectionTrigger>().ToDictionary(t => t.attachedSection!.name);
        GameObject Section(string name) => triggers[name].attachedSection!;
        Assert.True(Section(RideFantasyScene.ForestName).activeSelf);
        Assert.False(Section(RideFantasyScene.CaveName).activeSelf);
        Assert.False(Section(RideFantasyScene.LakeName).activeSelf);
        Assert.NotNull(triggers[RideFantasyScene.ForestName]._tracks);
        // The forest round the station is planted and the rails are left clear.
        var maker = RideWorld.Named(RideFantasyScene.ForestMakerName)!;
        var clearing = maker.GetComponent<TrackClearing>()!;
        var trees = Enumerable.Range(0, maker.transform.childCount).Select(maker.transform.GetChild).ToList();
        Assert.InRange(trees.Count, 15, 70);
        // Samples each segment at 11 evenly spaced points, both ends included, as the line the
        // trees must keep clear of.
        var rails = EngineObject.FindObjectsOfType<TrackSegment>().SelectMany(s => Enumerable.Range(0, 11).Select(i => s.WorldPoseAt(i / 10f).position)).ToList();
        // Distance is measured in x and z only, so a tree beneath a raised stretch of track counts
        // as too close as well.
        foreach (var tree in trees)
            Assert.True(rails.All(p => new Vector2(p.x - tree.position.x, p.z - tree.position.z).magnitude > clearing.clearance - 1.5f), $"a tree at {tree.position} stands on the rails");

        world.Manager.StartRide(false);
        // The lever can be pulled only after the ride has brought up its panel, so the test waits
        // for that first.
        Assert.True(world.RunUntil(() => RideWorld.Shown(RideStage.LeverPanelName), 10));
        world.CartManager.OnPullLever();
        var seen = new List<string>();
        var lamps = RideWorld.Named(RideFantasyScene.CaveLampsName)!;
        bool lit = false;
        Assert.True(world.RunUntil(() =>
        {
            var shown = triggers.Keys.Where(k => Section(k).activeSelf).ToList();
            // Runs on every poll, so a moment with no section or with two fails at once; hiding
            // the old section and showing the new one must not be split across frames.
            Assert.Single(shown);
            // Records changes only: a section shown for hundreds of frames is listed once, while
            // coming back to an earlier one would add it again.
            if (seen.Count == 0 || seen[^1] != shown[0]) seen.Add(shown[0]);
            // Stays true once the lamps have been seen on while the cave is the section shown.
            lit |= shown[0] == RideFantasyScene.CaveName && lamps.activeInHierarchy;
            return world.Manager.rootCompleteMenu!.activeSelf;
        }, 90), "sections seen: " + string.Join(", ", seen));
        Assert.Equal([RideFantasyScene.ForestName, RideFantasyScene.CaveName, RideFantasyScene.LakeName], seen);
        Assert.True(lit, "the cave's lamps never came on");
        // The next lap rides into the forest again.
        world.Manager.ContinueRide();
        Assert.True(world.RunUntil(() => Section(RideFantasyScene.ForestName).activeSelf, 30));
        Assert.False(Section(RideFantasyScene.LakeName).activeSelf);
        Assert.Same(triggers[RideFantasyScene.ForestName].skybox, RenderSettings.skybox);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void EnteringASectionThatIsAlreadyShownChangesNothing()
    {
        using var host = new HeadlessHost();
        var sections = new[] { new GameObject("a"), new GameObject("b") };
        var skies = new[] { new Material("Skybox/Gradient"), new Material("Skybox/Gradient") };
        var triggers = new SectionTrigger[2];
        for (int i = 0; i < 2; i++)
        {
            var volume = new GameObject("trigger " + i);
            volume.transform.position = new Vector3(i * 20f, 0f, 0f);
            volume.AddComponent<BoxCollider>().isTrigger = true;
            triggers[i] = volume.AddComponent<SectionTrigger>();
            triggers[i].attachedSection = sections[i];
            triggers[i].skybox = skies[i];
            triggers[i].startSection = i == 0;
        }
        // Trigger events need a rigidbody on one of the two objects, and a kinematic one does not
        // fall. At a height of 50 the probe is outside both volumes.
        var probe = new GameObject("probe");
        probe.transform.position = new Vector3(0f, 50f, 0f);
        probe.AddComponent<BoxCollider>();
        probe.AddComponent<Rigidbody>().isKinematic = true;
        host.Step(2);
        Assert.True(sections[0].activeSelf);
        Assert.False(sections[1].activeSelf);

        // Moves the probe into volume i and out again, stepping after each move. Leaving matters:
        // a probe still inside would cause no new entry on the next visit.
        void Visit(int i)
        {
            probe.transform.position = new Vector3(i * 20f, 0f, 0f);
            host.Step(3);
            probe.transform.position = new Vector3(0f, 50f, 0f);
            host.Step(3);
        }
        Visit(1);
        Assert.Equal([false, true], sections.Select(s => s.activeSelf));
        Assert.Same(skies[1], RenderSettings.skybox);
        // Twice in a row: the second entry leaves a sky set meanwhile and the other section alone.
        RenderSettings.skybox = skies[0];
        // Section 1 is still shown, while the sky and section 0 are set to what a full entry would
        // change back. Both surviving the visit proves that the trigger did nothing.
        sections[0].SetActive(true);
        Visit(1);
        Assert.Same(skies[0], RenderSettings.skybox);
        Assert.True(sections[0].activeSelf);
    }
}
