/*
 * Checks animation curves on their own, and clips played by an Animation component on a headless
 * host. The host tests build an object, add a clip, play it and step the host's clock, then
 * compare the object's alpha, scale or pose with the value expected at that time. Time.timeScale
 * is shared static state, so the test that stops it also sets it back.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.Animation;

public class AnimationTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void LinearCurveEvaluatesAndClamps(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void EaseInOutIsSlowAtTheEnds()
    {
        // A straight line would give exactly 1 at 0.1 and 9 at 0.9, so the strict comparisons
        // below tell an eased curve from a linear one.
        var c = AnimationCurve.EaseInOut(0, 0, 1, 10);
        Assert.Equal(5f, c.Evaluate(0.5f), 3);
        Assert.True(c.Evaluate(0.1f) < 1f);
        Assert.True(c.Evaluate(0.9f) > 9f);
    }

    /// <summary>
    /// The clip event finds Appeared by its name, so renaming the method means changing the string
    /// given to AddEvent as well.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int Calls;
        public void Appeared() => Calls++;
    }

    /// <summary>
    /// The clip lasts half a second. With time stopped, one second of stepping leaves the scaled
    /// clip at alpha 0 with no event, while the real-time clip ends at 1 with its event raised.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]   // scaled clip: frozen while the game is paused
    [InlineData(true, 1f)]    // real-time clip (a toast): runs on
    public void ClipsRunOnScaledOrRealTime(bool unscaled, float expectedAlpha)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Toast");
        var group = go.AddComponent<CanvasGroup>();
        var marker = go.AddComponent<Marker>();
        var anim = go.AddComponent<Coaster.Engine.Animation>();
        var appear = new AnimationClip("appear") { unscaledTime = unscaled }
            .SetCurve("", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, 0.5f, 1))
            .AddEvent(0.5f, "Appeared");
        anim.AddClip(appear);
        host.Step();
        Time.timeScale = 0f;
        anim.Play("appear");
        Assert.True(anim.IsPlaying("appear"));
        host.StepSeconds(1.0);
        Assert.Equal(expectedAlpha, group.alpha, 3);
        Assert.Equal(unscaled, !anim.isPlaying);
        Assert.Equal(unscaled ? 1 : 0, marker.Calls);
        // With time running again the scaled clip can finish. The real-time clip has already
        // ended, and the count of 1 below shows that its event is not raised a second time.
        Time.timeScale = 1f;
        host.StepSeconds(1.0);
        Assert.Equal(1f, group.alpha, 3);
        Assert.False(anim.isPlaying);
        Assert.Equal(1, marker.Calls);
    }

    [Fact]
    public void LoopingPulseKeepsPlayingAndDisablingPausesIt()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Button");
        var anim = go.AddComponent<Coaster.Engine.Animation>();
        anim.AddClip(new AnimationClip("pulse") { wrapMode = WrapMode.Loop }
            .SetCurve("", AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1))));
        anim.Play("pulse");
        // One cycle takes a second, so 2.25 seconds lands a quarter into the third, halfway up
        // from 1 to 1.2, at about 1.1. A clip that had stopped would have left the scale at 1.
        host.StepSeconds(2.25);
        Assert.True(anim.isPlaying);
        Assert.InRange(go.transform.localScale.x, 1.05f, 1.2f);
        anim.enabled = false;
        // The scale is read after disabling, so any later movement would show up as a difference.
        var frozen = go.transform.localScale;
        host.StepSeconds(0.3);
        Assert.False(anim.isPlaying);
        Assert.Equal(frozen, go.transform.localScale);
    }

    [Fact]
    public void RotationCurvesTurnTheObjectTheShortWayBetweenSampledPoses()
    {
        using var host = new HeadlessHost();
        // Poses half a turn apart in small steps, written with the quaternion's sign flipped every other sample.
        var poses = Enumerable.Range(0, 19).Select(i =>
        {
            // Negating all four components gives the same rotation, but blending it with an
            // unflipped neighbour without matching the signs would turn the object the long way
            // round.
            var q = Quaternion.Euler(0f, i * 10f, 0f);
            return (new Vector3(i, 0f, 0f), i % 2 == 1 ? new Quaternion(-q.x, -q.y, -q.z, -q.w) : q);
        }).ToList();
        var clip = AnimationClip.FromPoses("path", "", 0.5f, poses);
        var go = new GameObject("train");
        var animation = go.AddComponent<Coaster.Engine.Animation>();
        animation.AddClip(clip);
        animation.Play();
        host.StepSeconds(2.25);
        // The expected pose is worked out from the clip's own time. Samples lie 0.5 seconds apart,
        // each adding 1 unit and 10 degrees, which makes 2 units and 20 degrees a second: at 2.25
        // seconds x is 4.5 and the turn is 45 degrees.
        float t = animation.time;
        Assert.Equal(t * 2f, go.transform.localPosition.x, 0.05f);
        Assert.Equal(t * 20f, go.transform.localEulerAngles.y, 0.5f);
        Assert.Equal(0f, go.transform.localEulerAngles.x, 0.01f);
        // A quaternion's dot product with itself is its squared length, so this checks that the
        // blended rotation is still normalised.
        Assert.Equal(1f, Quaternion.Dot(go.transform.localRotation, go.transform.localRotation), 4);
    }

    [Fact]
    public void LongCurvesEvaluateBetweenTheRightKeys()
    {
        // Keys lie 0.02 apart and alternate between 0 and 1 with flat tangents, so picking a
        // neighbouring segment shows at once. Time 40 is key 2000, which is even and gives 0;
        // 40.02 is key 2001 and gives 1; halfway between them the value is 0.5.
        var c = new AnimationCurve(Enumerable.Range(0, 5000).Select(i => new Keyframe(i * 0.02f, i % 2 == 0 ? 0f : 1f, 0f, 0f)).ToArray());
        Assert.Equal(0f, c.Evaluate(40f), 4);
        Assert.Equal(1f, c.Evaluate(40.02f), 4);
        Assert.Equal(0.5f, c.Evaluate(40.01f), 2);
    }
}
