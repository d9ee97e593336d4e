/*
 * Tests SceneManager: switching scenes directly and in the background, the load and unload events,
 * objects that survive a switch, and unknown names. Scenes are registered as builder functions
 * under a name, then loaded by name or index, and the host is stepped so that the switch can take
 * place. Loader is a probe that follows a background load from a coroutine.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class SceneTests
{
    private sealed class Loader : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Notes the progress once per frame until the load is done, then the name of the scene
        /// active at that moment.
        /// </summary>
        public IEnumerator LoadInBackground(string name)
        {
            var op = SceneManager.LoadSceneAsync(name);
            while (!op.isDone)
            {
                Seen.Add($"{op.progress:0.0}");
                yield return null;
            }
            Seen.Add("done " + SceneManager.GetActiveScene().name);
        }
    }

    /// <summary>
    /// The order matters: a scene's index follows its registration, so "second" has index 1.
    /// </summary>
    private static void RegisterTwo()
    {
        SceneManager.Register("first", () => new GameObject("in-first"));
        SceneManager.Register("second", () => new GameObject("in-second"));
    }

    [Fact]
    public void LoadingReplacesTheSceneKeepsSurvivorsAndRaisesNotices()
    {
        using var host = new HeadlessHost();
        RegisterTwo();
        var notices = new List<string>();
        SceneManager.sceneLoaded += (s, _) => notices.Add("loaded " + s.name);
        SceneManager.sceneUnloaded += s => notices.Add("unloaded " + s.name);
        SceneManager.LoadScene("first");
        var keeper = new GameObject("keeper");
        // Created while "first" is active, keeper would otherwise go with that scene.
        EngineObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene(1);
        host.Step();
        Assert.Equal(("second", 1), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
        Assert.Null(GameObject.Find("in-first"));
        Assert.NotNull(GameObject.Find("in-second"));
        Assert.True(keeper != null);
        // "first" is reported as unloaded before "second" is reported as loaded, and the scene
        // that was there before "first" raises no notice.
        Assert.Equal(new[] { "loaded first", "unloaded first", "loaded second" }, notices);
        Assert.True(SceneManager.CanLoad("first"));
        Assert.False(SceneManager.CanLoad("nowhere"));
    }

    [Fact]
    public void ABackgroundLoadReportsProgressThenSwitches()
    {
        using var host = new HeadlessHost();
        RegisterTwo();
        SceneManager.LoadScene("first");
        var loader = new GameObject("loader").AddComponent<Loader>();
        // The coroutine runs on this object, so it must outlive "first" to record the end of the
        // load.
        EngineObject.DontDestroyOnLoad(loader.gameObject);
        loader.StartCoroutine(loader.LoadInBackground("second"));
        host.Step(4);
        // "0.0" is noted at once, as StartCoroutine runs up to the first yield. The next frame
        // adds "0.9" and the one after it "done second"; the remaining steps add nothing.
        Assert.Equal(new[] { "0.0", "0.9", "done second" }, loader.Seen);
    }

    [Fact]
    public void LoadingAnUnknownSceneLogsAnErrorAndKeepsTheCurrentOne()
    {
        using var host = new HeadlessHost();
        RegisterTwo();
        SceneManager.LoadScene("first");
        // An unknown name throws nothing: the error goes to the host's log and "first" stays
        // active.
        SceneManager.LoadScene("nowhere");
        host.Step();
        Assert.Equal("first", SceneManager.GetActiveScene().name);
        Assert.Contains(host.Errors, e => e.Contains("nowhere"));
    }
}
