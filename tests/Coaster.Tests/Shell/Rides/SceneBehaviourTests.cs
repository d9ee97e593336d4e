/*
 * Holds a table of small scene behaviours, each a named action that builds objects, adds one
 * component, steps the host and asserts. Cases exposes the table's keys as theory data, and the
 * single theory method looks up the action by name and runs it on a fresh HeadlessHost. Speaker
 * prepares the audio source for the sound cases.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Shell;
using Coaster.Tests.Audio;

namespace Coaster.Tests.Shell.Rides;

/// <summary>The small scene behaviours, one case each: a fixture, some frames, what the scene shows.</summary>
public class SceneBehaviourTests
{
    /// <summary>
    /// The key is both the test's display name and its lookup. These are indexer assignments, so a
    /// repeated key would silently replace the earlier case instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Action<HeadlessHost>> _cases = new()
    {
        ["sorting order 8"] = host =>
        {
            var go = Primitives.Create(PrimitiveType.Cube);
            go.AddComponent<ChangeSortingOrder>();
            host.Step();
            Assert.Equal(8, go.GetComponent<MeshRenderer>()!.sortingOrder);
        },
        ["rotate 10 degrees a second about its own up"] = host =>
        {
            var go = new GameObject("Sign");
            go.transform.rotation = Quaternion.Euler(90, 0, 0);
            go.AddComponent<Rotate>();
            host.StepSeconds(3);
            // Multiplying on the right turns about the object's own up axis, which the 90 degree
            // tilt has laid flat; turning about the world's up would need the opposite order. The
            // angle is 10 degrees a second for 3 s, so 30.
            var expected = Quaternion.Euler(90, 0, 0) * Quaternion.Euler(0, 30, 0);
            Assert.True(Quaternion.Angle(expected, go.transform.rotation) < 0.5f, go.transform.rotation.eulerAngles.ToString());
        },
        ["disable on start"] = host =>
        {
            var go = new GameObject("Guide");
            go.AddComponent<DisableOnStart>();
            host.Step();
            Assert.False(go.activeSelf);
        },
        ["ad cube handler removes only itself"] = host =>
        {
            var go = new GameObject("AdCube");
            go.AddComponent<GoogleAdCubeHandlerIOS>();
            host.Step(2);
            Assert.True(go.activeSelf);
            Assert.Null(go.GetComponent<GoogleAdCubeHandlerIOS>());
        },
        ["anim exit hides at the end event"] = host =>
        {
            var go = new GameObject("Go!");
            go.AddComponent<AnimExit>();
            host.Step();
            // The message calls the handler by name, standing in for the event at the end of the
            // animation.
            go.SendMessage("OnAnimEnd");
            Assert.False(go.activeSelf);
        },
        ["select visibility: start, group, empty group"] = host =>
        {
            (SelectVisibilityHandler h, GameObject on, GameObject off) Make(string group, bool start)
            {
                var h = new GameObject("Tile").AddComponent<SelectVisibilityHandler>();
                h.group = group;
                h.startSelected = start;
                h.showWhenSelcted = new GameObject("On");
                h.showWhenUnselected = new GameObject("Off");
                return (h, h.showWhenSelcted, h.showWhenUnselected);
            }
            var a = Make("rides", true);
            var b = Make("videos", false);
            host.Step();
            Assert.Equal((true, false, false, true), (a.on.activeSelf, a.off.activeSelf, b.on.activeSelf, b.off.activeSelf));
            // Only the handler in "rides" may flip; the tile in "videos" keeps its state.
            SelectVisibilityHandler.SelectGroup("rides", false);
            Assert.Equal((false, true, false, true), (a.on.activeSelf, a.off.activeSelf, b.on.activeSelf, b.off.activeSelf));
            SelectVisibilityHandler.SelectGroup("", true);
            Assert.Equal((true, false, true, false), (a.on.activeSelf, a.off.activeSelf, b.on.activeSelf, b.off.activeSelf));
        },
        ["material offset slides its own copy while playing"] = host =>
        {
            var go = Primitives.Create(PrimitiveType.Quad);
            var shared = go.GetComponent<MeshRenderer>()!.sharedMaterial!;
            var m = go.AddComponent<MaterialOffSet>();
            m.Xoffset = 0.1f;
            m.Yoffset = -0.2f;
            m.playAnimation = true;
            host.StepSeconds(2);
            // 0.1 a second for 2 s gives 0.2, and -0.2 gives -0.4. The shared material must stay
            // at zero, or other objects using it would slide too.
            Assert.Equal(0.2f, m.mat!.mainTextureOffset.x, 2);
            Assert.Equal(-0.4f, m.mat.mainTextureOffset.y, 2);
            Assert.Equal(Vector2.zero, shared.mainTextureOffset);
            m.playAnimation = false;
            host.StepSeconds(1);
            // Stopping holds the offset where it was; it does not return to zero.
            Assert.Equal(0.2f, m.mat.mainTextureOffset.x, 2);
        },
        ["forward movement advances speed x lerpSpeed a second"] = host =>
        {
            var go = new GameObject("Boat");
            go.transform.rotation = Quaternion.Euler(0, 90, 0);
            var f = go.AddComponent<ForwardMovement>();
            f.speed = 2;
            f.lerpSpeed = 0.5f;
            host.StepSeconds(4);
            // Speed 2 times lerpSpeed 0.5 is 1 unit a second, so 4 after 4 s. The 90 degree yaw
            // points forward along world x, which leaves z at 0.
            Assert.Equal(4f, go.transform.position.x, 1);
            Assert.Equal(0f, go.transform.position.z, 2);
        },
        ["link object movement carries the UI element after the updates"] = host =>
        {
            var stage = SceneStage.Create(Color.black).Ui();
            var label = UILayout.Label(stage.ui!, "Go!");
            var go = new GameObject("Cart");
            go.AddComponent<LinkObjectMovement>().linked = label.rectTransform;
            var f = go.AddComponent<ForwardMovement>();
            f.speed = 3;
            host.StepSeconds(1);
            // Exact equality holds only if the position is copied after the movement of the same
            // frame; a copy made before it would trail by one frame's travel.
            Assert.Equal(go.transform.position, label.transform.position);
            // Shows that the cart really moved, since two objects resting at the origin would also
            // be equal.
            Assert.True(go.transform.position.z > 2f);
        },
        ["fps display recomputes four times a second, paused too"] = host =>
        {
            var stage = SceneStage.Create(Color.black).Ui();
            var d = new GameObject("Fps").AddComponent<FPSDisplay>();
            d.txtFps = UILayout.Label(stage.ui!, "");
            // With game time stopped, the display can only advance on unscaled time.
            Time.timeScale = 0;
            // At 60 frames a second 14 frames are about 0.233 s, just short of the quarter second,
            // and two more make about 0.267 s, which triggers the first reading.
            host.Step(14);
            Assert.Equal("0.0 FPS", d.txtFps.text);
            host.Step(2);
            Assert.Equal("60.0 FPS", d.txtFps.text);
            Assert.InRange(d.dt, 0f, 0.02f);
            // The time scale is static, so it is put back to normal for whatever runs next.
            Time.timeScale = 1;
        },
        ["forest of 10 plants about half of 11 x 11 on a hexagonal grid"] = host =>
        {
            var template = Primitives.Create(PrimitiveType.Cylinder);
            template.SetActive(false);
            var ground = new GameObject("Ground");
            var forest = new GameObject("Forest").AddComponent<ForestMaker>();
            (forest.m_tree, forest.m_amount, forest.m_ground, forest.m_radiusDistance) = (template, 10, ground, 3f);
            host.Step();
            var trees = forest.transform.Cast<Transform>().ToList();
            // 11 x 11 gives 121 places and about half is 60; the wide range leaves room for
            // chance.
            Assert.InRange(trees.Count, 30, 91);
            Assert.Equal(new Vector3(100, 1, 50 * 1.866f), ground.transform.localScale);
            foreach (var t in trees)
            {
                // Rows lie 1.866 x 3 = 5.598 apart, so dividing z by that and rounding recovers
                // the row, from -5 to 5.
                int row = (int)MathF.Round(t.position.z / (1.866f * 3f));
                Assert.InRange(row, -5, 5);
                float column = t.position.x / 6f;
                // Odd rows are shifted by half a column. Comparing with != 0 matters because -3 %
                // 2 is -1 in C#, so a test for 1 would miss the negative odd rows.
                float shift = row % 2 != 0 ? 0.5f : 0f;
                // What remains after removing the shift must be a whole column. For example, x = 9
                // in an odd row gives 1.5 - 0.5 = 1, with nothing left over.
                Assert.Equal(0f, column - shift - MathF.Round(column - shift), 3);
                Assert.InRange(t.localScale.x, 1f, 1.5f);
                // The template is inactive, so the maker has to switch on each copy it plants.
                Assert.True(t.gameObject.activeSelf);
            }
            // This maker is given no ground, and with an amount of 1 any tree it plants must stand
            // at the origin.
            var single = new GameObject("Copse").AddComponent<ForestMaker>();
            (single.m_tree, single.m_amount, single.m_radiusDistance) = (template, 1, 3f);
            host.Step();
            Assert.All(single.transform.Cast<Transform>(), t => Assert.Equal(Vector3.zero, t.position));
        },
        ["audio timer rings the shipped bell once after 4.5 s"] = host =>
        {
            var bell = Speaker("Sounds/bell");
            var t = bell.gameObject.AddComponent<audioTimer>();
            t.AudioFile = bell;
            // Stepping to 4.4 s and then to 4.6 s brackets the 4.5 s delay from both sides.
            host.StepSeconds(4.4);
            Assert.False(bell.isPlaying);
            host.StepSeconds(0.2);
            Assert.True(bell.isPlaying);
            host.StepSeconds(3);
            Assert.Equal((false, true), (bell.isPlaying, t.enterd));
        },
        ["audio time loop replays each time it ends until enterd"] = host =>
        {
            var wind = Speaker("Sounds/lever");
            var t = wind.gameObject.AddComponent<audioTimeLoop>();
            (t.AudioFile, t.timer) = (wind, 4.5f);
            host.StepSeconds(4.6);
            Assert.True(wind.isPlaying);
            host.StepSeconds(3);
            Assert.True(wind.isPlaying);
            // With enterd set no new play may begin; the extra second gives a play already under
            // way time to end.
            t.enterd = true;
            host.StepSeconds(1);
            Assert.False(wind.isPlaying);
        },
    };

    private static AudioSource Speaker(string sound)
    {
        var src = new GameObject("Speaker").AddComponent<AudioSource>();
        // Play on awake is off so that only the component under test can start the sound.
        src.playOnAwake = false;
        src.clip = Resources.Load<AudioClip>(sound) ?? throw new InvalidOperationException(sound + " is not shipped");
        return src;
    }

    public static TheoryData<string> Cases => new(_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSmallBehaviourDoesWhatTheSceneExpects(string name)
    {
        using var host = new HeadlessHost();
        _cases[name](host);
    }
}
