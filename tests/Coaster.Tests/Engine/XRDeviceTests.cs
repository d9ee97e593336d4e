/*
 * Checks XR device loading through the static XRSettings, where a requested name takes effect only
 * after the host has stepped enough frames. Loading and switching on are separate: a loaded device
 * stays inactive until enabled is set.
 */
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class XRDeviceTests
{
    [Fact]
    public void TheSplitDeviceLoadsAfterAFewFramesAndNoneUnloadsIt()
    {
        using var host = new HeadlessHost();
        XRSettings.enabled = true;
        Assert.False(XRSettings.enabled);   // no device yet
        XRSettings.LoadDeviceByName("split");
        // Stops one frame short of LoadFrames, so the name is still empty; the next single step
        // completes the load.
        host.Step(XRSystem.LoadFrames - 1);
        Assert.Equal("", XRSettings.loadedDeviceName);
        host.Step();
        Assert.Equal("split", XRSettings.loadedDeviceName);
        Assert.False(XRSettings.isDeviceActive);
        XRSettings.enabled = true;
        Assert.True(XRSettings.isDeviceActive);

        XRSettings.LoadDeviceByName("None");
        host.Step(XRSystem.LoadFrames);
        Assert.Equal("", XRSettings.loadedDeviceName);
        Assert.False(XRSettings.enabled);
    }

    /// <summary>
    /// The Split row shows that the name match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("cardboard")]
    [InlineData("oculus")]
    [InlineData("Split")]
    public void AnyOtherDeviceNeverLoads(string device)
    {
        using var host = new HeadlessHost();
        XRSettings.LoadDeviceByName(device);
        host.Step(120);
        Assert.Equal("", XRSettings.loadedDeviceName);
        XRSettings.enabled = true;
        Assert.False(XRSettings.enabled);
    }

    [Fact]
    public void ANewProcessStartsWithoutADevice()
    {
        using (var first = new HeadlessHost())
        {
            // Leaves the device loaded and enabled at disposal, so the second host passes only if
            // that static state is reset.
            XRSettings.LoadDeviceByName("split");
            first.Step(XRSystem.LoadFrames);
            XRSettings.enabled = true;
        }
        using var second = new HeadlessHost();
        Assert.Equal("", XRSettings.loadedDeviceName);
        Assert.False(XRSettings.enabled);
    }
}
