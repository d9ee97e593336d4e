/*
 * Drives the two gyroscope helpers with simulated keys and pointer moves on a bare HeadlessHost.
 * One test follows the head's angles before, during and after Left Alt is held; the other counts
 * pointer presses through the cycle of starting orientations.
 */
using Coaster.Engine;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

/// <summary>The viewer package's dormant gyroscope helpers, driven as a player would.</summary>
public class DimselGyroTests
{
    [Fact]
    public void TheEmulatorLooksWithTheMouseOnlyWhileLeftAltIsHeld()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        var head = new GameObject("head");
        head.transform.rotation = Quaternion.Euler(10f, 20f, 0f);
        head.AddComponent<DimselGyroEmulator>();
        driver.MoveMouse(100, 100);
        // Without Alt this 50 pixel move must leave the head as it was.
        driver.MoveMouse(150, 100);
        AssertAngles(head, 10f, 20f);

        driver.Press(KeyCode.LeftAlt);                 // takes the current angles as the start
        AssertAngles(head, 10f, 20f);
        driver.MoveMouse(160, 90);                     // "Mouse X" 1, "Mouse Y" -1
        // Pitch goes against "Mouse Y" and yaw goes with "Mouse X", so -1 and 1 both add one step.
        // With a frame time of 0.02 seconds the step would be 6 degrees, giving 16 and 26.
        float step = 300f * Time.deltaTime;
        AssertAngles(head, 10f + step, 20f + step);

        driver.Release(KeyCode.LeftAlt);
        driver.MoveMouse(300, 300);
        AssertAngles(head, 10f + step, 20f + step);
    }

    /// <summary>
    /// Compares to two decimals, because turning a rotation back into angles rounds; roll is not
    /// checked.
    /// </summary>
    private static void AssertAngles(GameObject go, float pitch, float yaw)
    {
        var e = go.transform.eulerAngles;
        Assert.Equal(pitch, e.x, 2);
        Assert.Equal(yaw, e.y, 2);
    }

    [Fact]
    public void APressCyclesTheStartingOrientation()
    {
        using var host = new HeadlessHost();
        var driver = new InputDriver(host);
        var gyro = new GameObject("gyro").AddComponent<DimselGyro>();
        host.Step();
        var seen = new List<Vector3>();
        driver.PressKey(KeyCode.Space);                // not the pointer
        seen.Add(gyro.initial);
        for (int i = 0; i < 3; i++)
        {
            driver.ClickAt(40, 40);
            seen.Add(gyro.initial);
        }
        Assert.Equal(new[] { Vector3.zero, new Vector3(0f, 180f, 0f), new Vector3(90f, -180f, 0f), Vector3.zero }, seen);
        // Three entries for three clicks show that the Space press changed and logged nothing.
        Assert.Equal(3, host.Log.Count(l => l.Message.StartsWith("Set initial = ", StringComparison.Ordinal)));
    }
}
