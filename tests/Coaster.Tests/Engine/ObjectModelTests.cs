/*
 * Tests the engine's object model: messages, destruction, activation, copying and transforms, plus
 * the Quaternion maths they lean on. A test that needs game objects opens a HeadlessHost first,
 * builds a small hierarchy, and moves time forward by hand with Step or StepSeconds. Private
 * Behaviour classes serve as probes: Receiver notes its messages and the frame of its destruction,
 * Holder carries fields that copying must treat differently. The asserts then read those probes,
 * the hierarchy or the host's error list.
 */
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class ObjectModelTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Stays -1 until OnDestroy runs, so a test can tell "not yet" from a real frame number.
        /// </summary>
        public int destroyedAtFrame = -1;
        public void Hello() => Got.Add("hello");
        public void Take(string value) => Got.Add("take " + value);
        protected internal override void OnDestroy() => destroyedAtFrame = Time.frameCount;
    }

    [Fact]
    public void MessagesReachHandlersAndAMissingRequiredReceiverLogsAnError()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var r1 = root.AddComponent<Receiver>();
        var r2 = child.AddComponent<Receiver>();

        root.SendMessage("Hello");
        root.BroadcastMessage("Take", "x");
        // With DontRequireReceiver an unmatched message leaves host.Errors empty; the plain call
        // below must add one error that names the message.
        root.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);
        Assert.Empty(host.Errors);
        root.SendMessage("Nobody");

        // SendMessage stays with root's own components, while BroadcastMessage also goes down to
        // the child, so "hello" is missing from r2.
        Assert.Equal(new[] { "hello", "take x" }, r1.Got);
        Assert.Equal(new[] { "take x" }, r2.Got);
        Assert.Single(host.Errors, e => e.Contains("Nobody"));
    }

    [Fact]
    public void DestroyRunsOnDestroyAtEndOfFrameAndDelayedDestroyWaitsScaledTime()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<Receiver>();
        host.Step();
        EngineObject.Destroy(r.gameObject);
        // Destroy queues the removal: OnDestroy waits for the next Step, which is frame 2 because
        // one Step has already run.
        Assert.Equal(-1, r.destroyedAtFrame);
        host.Step();
        Assert.Equal(2, r.destroyedAtFrame);

        var late = new GameObject("late").AddComponent<Receiver>();
        EngineObject.Destroy(late.gameObject, 1f);
        host.StepSeconds(0.5);
        // 0.5 s is short of the 1 s delay; 0.6 s more makes 1.1 s and passes it. The variable
        // still holds the component then, so == null comes out true through the engine's own
        // equality.
        Assert.True(late != null);
        host.StepSeconds(0.6);
        Assert.True(late == null);
    }

    [Fact]
    public void InactiveParentHidesChildrenFromActiveSearchesAndWakesThemOnActivation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // Switched off before the child is attached, so Receiver is added under an inactive parent
        // and starts out not enabled in the hierarchy.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Receiver>();
        Assert.False(r.isActiveAndEnabled);
        Assert.Null(EngineObject.FindObjectOfType<Receiver>());
        Assert.Same(r, EngineObject.FindObjectOfType<Receiver>(includeInactive: true));
        Assert.Null(GameObject.Find("child"));
        parent.SetActive(true);
        Assert.True(r.isActiveAndEnabled);
        Assert.Same(child, GameObject.Find("child"));
        Assert.Same(r, parent.GetComponentInChildren<Receiver>());
        Assert.Same(child.transform, parent.transform.Find("child"));
    }

    private sealed class Holder : Behaviour
    {
        public int number;
        public GameObject? inside;
        public GameObject? outside;
        public List<int> values = new();
        public EventList clicked = new();
        public void Count() => number++;
    }

    [Fact]
    public void CopiesKeepFieldsAndPointInsideTheCopy()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var src = new GameObject("src");
        var part = new GameObject("part");
        part.transform.SetParent(src.transform);
        part.transform.localPosition = new Vector3(1, 2, 3);
        var h = src.AddComponent<Holder>();
        h.number = 7;
        h.inside = part;
        h.outside = outside;
        h.values.Add(4);
        // The stored call has h as its target, which lies inside src, so the copy has to aim it at
        // its own Holder.
        h.clicked.AddPersistentCall(h, nameof(Holder.Count));

        var copy = EngineObject.Instantiate(src);
        var hc = copy.GetComponent<Holder>()!;
        Assert.Equal("src(Clone)", copy.name);
        Assert.Equal(7, hc.number);
        // A reference to something inside src is moved to the matching object in the copy; one
        // that points outside, checked below, stays shared.
        Assert.NotSame(part, hc.inside);
        Assert.Same(copy.transform.Find("part")!.gameObject, hc.inside);
        Assert.Equal(new Vector3(1, 2, 3), hc.inside!.transform.localPosition);
        Assert.Same(outside, hc.outside);
        Assert.NotSame(h.values, hc.values);
        hc.clicked.Invoke();
        // Invoking the copy's list raises the copy's number from 7 to 8 and leaves the source at
        // 7. A call still bound to h would give (8, 7).
        Assert.Equal((7, 8), (h.number, hc.number));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(300f, 45f, 170f)]
    public void EulerAnglesRoundTripWithinZeroTo360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        // Compares rotations, not angles, because different angle triples can describe the same
        // rotation.
        Assert.True(Quaternion.Euler(e) == Quaternion.Euler(x, y, z));
        Assert.All(new[] { e.x, e.y, e.z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void YawTurnsForwardTowardsRightAndPitchLooksDown()
    {
        var right = Quaternion.Euler(0, 90, 0) * Vector3.forward;
        var down = Quaternion.Euler(90, 0, 0) * Vector3.forward;
        Assert.True(right == Vector3.right);
        Assert.True(down == Vector3.down);
    }
}

public class TransformTests
{
    [Fact]
    public void ChildPosesFollowTheParentAndReparentingCanKeepTheWorldPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = Vector3.one * 2f;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0,0,1) doubles to (0,0,2), a yaw of 90 turns it to
        // (2,0,0), and the parent's position makes (12,0,0).
        Assert.True(child.position == new Vector3(12, 0, 0));
        Assert.True(child.forward == Vector3.right);
        Assert.True(parent.InverseTransformPoint(child.position) == child.localPosition);

        var other = new GameObject("o").transform;
        other.position = new Vector3(0, 5, 0);
        child.SetParent(other, worldPositionStays: true);
        Assert.True(child.position == new Vector3(12, 0, 0));
        // The new parent has neither rotation nor scale set, so the local position is the plain
        // difference: (12,0,0) - (0,5,0) = (12,-5,0).
        Assert.True(child.localPosition == new Vector3(12, -5, 0));
        Assert.Same(other, child.parent);
        Assert.Empty(parent.Cast<Transform>());
    }
}
