/*
 * Tests when the engine runs things: coroutine steps against Update and LateUpdate, scaled against
 * real waits, Awake against Start, and destruction within a frame. The probe behaviours append to
 * lists or set flags as they are called. A test steps the host by a known number of frames or
 * seconds and compares the record, so the order and the frame numbers in the expected lists are
 * the contract.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class RoutineTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void Update() => Events.Add($"update {Time.frameCount}");
        protected internal override void LateUpdate() => Events.Add($"late {Time.frameCount}");

        public IEnumerator FirstWaitThenFrames()
        {
            Events.Add("start");
            yield return null;
            Events.Add($"next {Time.frameCount}");
            yield return new WaitForEndOfFrame();
            Events.Add($"end {Time.frameCount}");
            yield return null;
            Events.Add($"after-end {Time.frameCount}");
        }
    }

    [Fact]
    public void StartingRunsToFirstWaitThenResumesBetweenUpdateAndLateUpdate()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Recorder>();
        host.Step();
        // Drops what frame 1 recorded, so the list begins with the coroutine's start and goes on
        // with frame 2.
        r.Events.Clear();
        r.StartCoroutine(r.FirstWaitThenFrames());
        Assert.Equal(new[] { "start" }, r.Events);
        host.Step(3);
        // A null wait resumes after Update and before LateUpdate of the next frame.
        // WaitForEndOfFrame resumes after LateUpdate of the same frame, so "end 2" follows "late
        // 2", and the null wait after it ends in frame 3. Frame 4 shows that the finished routine
        // adds nothing.
        Assert.Equal(new[]
        {
            "start",
            "update 2", "next 2", "late 2", "end 2",
            "update 3", "after-end 3", "late 3",
            "update 4", "late 4",
        }, r.Events);
    }

    private sealed class Waiter : Behaviour
    {
        public bool ScaledDone, RealDone;
        public IEnumerator Scaled() { yield return new WaitForSeconds(1f); ScaledDone = true; }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); RealDone = true; }
    }

    [Fact]
    public void ScaledWaitsStopAtTimeScaleZeroRealWaitsGoOn()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.timeScale = 0f;
        w.StartCoroutine(w.Scaled());
        w.StartCoroutine(w.Real());
        // Two seconds pass the one-second real wait, while scaled time stands still at scale 0.
        host.StepSeconds(2);
        Assert.True(w.RealDone);
        Assert.False(w.ScaledDone);
        Time.timeScale = 1f;
        // The scaled wait has its full second still to go, so 1.1 s at scale 1 completes it.
        host.StepSeconds(1.1);
        Assert.True(w.ScaledDone);
    }

    private sealed class Order : Behaviour
    {
        /// <summary>
        /// Static, so both objects write to one list. It outlives a host, which is why the test
        /// clears it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "";
        protected internal override void Awake() => Log.Add("awake " + Id);
        protected internal override void Start() => Log.Add("start " + Id);
    }

    [Fact]
    public void EveryObjectOfASceneWakesBeforeAnyStarts()
    {
        using var host = new HeadlessHost();
        Order.Log.Clear();
        SceneManager.Register("two", () =>
        {
            // Id is set after AddComponent returns. "awake a" can therefore appear only if Awake
            // is held back until the builder has finished.
            new GameObject("a").AddComponent<Order>().Id = "a";
            new GameObject("b").AddComponent<Order>().Id = "b";
        });
        SceneManager.LoadScene("two");
        host.Step();
        // Fields set by the builder are in place when the objects wake, as in an edited scene.
        Assert.Equal(new[] { "awake a", "awake b", "start a", "start b" }, Order.Log);
    }

    [Fact]
    public void DestroyedObjectReadsAsGoneAtOnceAndLeavesAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);
        EngineObject.Destroy(go);
        // The variable still refers to the object; the engine's equality reports a destroyed
        // object as null, and the child goes with its parent.
        Assert.True(go == null);
        Assert.True(child == null);
        // Uses the object's conversion to bool, which must agree with == null.
        Assert.False(go);
        host.Step();
        Assert.Null(GameObject.Find("x"));
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }
}
