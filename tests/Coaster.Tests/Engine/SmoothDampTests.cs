/*
 * Tests SmoothDamp for floats and vectors as pure maths, without a host. A caller keeps the
 * velocity between steps and passes it by ref, so each test holds one velocity variable for a
 * whole run. RunFloat does this for the float tests that start from rest and lets them look at
 * each step. The checks cover arrival, no overshoot, the speed limit, and steps that are zero or
 * much longer than the smooth time.
 */
using Coaster.Engine;
using Xunit;

namespace Coaster.Tests.Engine;

[Collection(NoEngineCollection.Name)]
public class SmoothDampTests
{
    private static float RunFloat(float from, float to, float smoothTime, float maxSpeed, float dt, float seconds, Action<float, float>? eachStep = null)
    {
        float v = 0, x = from;
        // The half step taken off the end keeps rounding in t from adding a step: 0.5 s at 1/120 s
        // gives 60 steps, not 61.
        for (float t = 0; t < seconds - dt * 0.5f; t += dt)
        {
            float before = x;
            x = Mathx.SmoothDamp(x, to, ref v, smoothTime, maxSpeed, dt);
            eachStep?.Invoke(before, x);
        }
        return x;
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1 / 60f)]
    [InlineData(5f, -20f, 0.1f, 1 / 30f)]
    [InlineData(-3f, 3f, 1f, 1 / 144f)]
    public void AFloatSettlesOnItsTargetWithinAFewSmoothTimes(float from, float to, float smoothTime, float dt)
    {
        // After ten smooth times an exact spring has 21/e^20 of the way left, far below the
        // tolerance of 0.01.
        float x = RunFloat(from, to, smoothTime, Mathx.Infinity, dt, smoothTime * 10);
        Assert.Equal(to, x, 0.01f);
    }

    [Fact]
    public void AfterOneSmoothTimeAboutSixTenthsOfTheWayIsCovered()
    {
        // A critically damped spring from rest covers 1 - 3/e² (59%) in one smooth time.
        float x = RunFloat(0, 1, 0.5f, Mathx.Infinity, 1 / 120f, 0.5f);
        Assert.InRange(x, 0.55f, 0.64f);
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1 / 60f)]
    [InlineData(0f, 10f, 0.05f, 0.5f)]   // a step ten times the smooth time
    [InlineData(10f, 0f, 0.02f, 1 / 3f)]
    [InlineData(0f, -1f, 2f, 0.1f)]
    public void AFloatNeverPassesItsTargetAndNeverTurnsBack(float from, float to, float smoothTime, float dt)
    {
        // Lets the same two checks serve both directions: going from 10 to 0 the sign is -1, so a
        // step of -2 counts as +2, forward.
        float sign = MathF.Sign(to - from);
        RunFloat(from, to, smoothTime, Mathx.Infinity, dt, 5f, (before, after) =>
        {
            Assert.True((after - before) * sign >= -1e-5f, $"turned back from {before} to {after}");
            Assert.True((to - after) * sign >= -1e-5f, $"passed {to}: {after}");
        });
    }

    [Fact]
    public void AFloatMovingTheOtherWayIsBroughtBackWithoutOvershoot()
    {
        // The start velocity points away from the target at 5. 300 steps of 1/60 s are 5 s, or 25
        // smooth times, after which both position and velocity must have settled.
        float v = -30f, x = 0f;
        for (int i = 0; i < 300; i++) x = Mathx.SmoothDamp(x, 5f, ref v, 0.2f, Mathx.Infinity, 1 / 60f);
        Assert.Equal(5f, x, 0.01f);
        Assert.Equal(0f, v, 0.05f);
    }

    [Theory]
    [InlineData(2f, 1 / 60f)]
    [InlineData(0.5f, 1 / 30f)]
    [InlineData(10f, 1 / 144f)]
    public void AFloatNeverGoesFasterThanItsMaxSpeed(float maxSpeed, float dt)
    {
        float fastest = 0;
        // The target is so far off that the limit is reached and held. With a limit of 2 the top
        // speed must lie between 1.8 and 2.002.
        float x = RunFloat(0, 1000, 0.3f, maxSpeed, dt, 3f, (before, after) => fastest = MathF.Max(fastest, (after - before) / dt));
        Assert.InRange(fastest, maxSpeed * 0.9f, maxSpeed * 1.001f);
        // Three seconds at full speed cover 3 x maxSpeed at most; the lower bound of 2.5 leaves
        // room for speeding up from rest.
        Assert.InRange(x, maxSpeed * 2.5f, maxSpeed * 3.001f);
    }

    [Fact]
    public void NoTimeMeansNoMovementAndTheVelocityIsKept()
    {
        float v = 4f;
        // With a step of 0, a velocity worked out as movement divided by time would be 0/0, so
        // this case must return the inputs untouched.
        Assert.Equal(1f, Mathx.SmoothDamp(1f, 9f, ref v, 0.3f, Mathx.Infinity, 0f));
        Assert.Equal(4f, v);
        var vv = new Vector3(1, 2, 3);
        Assert.Equal(Vector3.one, Vector3.SmoothDamp(Vector3.one, Vector3.zero, ref vv, 0.3f, Mathx.Infinity, 0f));
        Assert.Equal(new Vector3(1, 2, 3), vv);
    }

    [Fact]
    public void AVectorSettlesOnItsTargetAlongAStraightLine()
    {
        var from = new Vector3(1, 2, 3);
        var to = new Vector3(-4, 6, 10);
        var v = Vector3.zero;
        var x = from;
        var dir = (to - from).normalized;
        for (int i = 0; i < 180; i++)
        {
            x = Vector3.SmoothDamp(x, to, ref v, 0.25f, Mathx.Infinity, 1 / 60f);
            // Starting at rest it stays on the segment, never past its end.
            Assert.True(Vector3.Cross(x - from, dir).magnitude < 1e-3f);
            Assert.True(Vector3.Dot(to - x, dir) >= -1e-4f);
        }
        Assert.True((x - to).magnitude < 0.01f, $"ended at {x}");
    }

    [Fact]
    public void AVectorsMaxSpeedLimitsTheWholeMovementNotEachAxis()
    {
        var v = Vector3.zero;
        var x = Vector3.zero;
        var to = new Vector3(100, 100, 100);
        float fastest = 0;
        for (int i = 0; i < 60; i++)
        {
            var before = x;
            x = Vector3.SmoothDamp(x, to, ref v, 0.3f, 3f, 1 / 60f);
            // Multiplying by 60 turns the length of a 1/60 s step into a speed per second.
            fastest = MathF.Max(fastest, (x - before).magnitude * 60f);
        }
        // A limit applied to each axis would allow 3 x √3, about 5.2, along this diagonal.
        Assert.InRange(fastest, 2.7f, 3.003f);
        Assert.InRange(x.magnitude, 2f, 3.003f);
    }

    [Fact]
    public void AVectorStepLongerThanTheSmoothTimeStopsOnTheTarget()
    {
        var v = Vector3.zero;
        // The step is a hundred times the smooth time. The first call may fall short but not pass
        // the target, and the second must end on it.
        var x = Vector3.SmoothDamp(Vector3.zero, new Vector3(0, 0, 2), ref v, 0.01f, Mathx.Infinity, 1f);
        Assert.True(x.z <= 2f + 1e-5f);
        x = Vector3.SmoothDamp(x, new Vector3(0, 0, 2), ref v, 0.01f, Mathx.Infinity, 1f);
        Assert.Equal(new Vector3(0, 0, 2), x);
    }
}
