using Coaster.Engine;

namespace Coaster.Tests.Rendering;

/// <summary>"Visible to some camera": against the view volumes of the cameras that drew last frame, with no window.</summary>
public class VisibilityTests
{
    private static MeshRenderer Cube(Vector3 at)
    {
        var go = Primitives.Create(PrimitiveType.Cube);
        go.transform.position = at;
        return go.GetComponent<MeshRenderer>()!;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(6f, 0f, 10f, true)]
    [InlineData(0f, 0f, 1200f, false)]
    [InlineData(0f, 0f, 999f, true)]
    public void ARendererIsVisibleInsideACamerasViewVolume(float x, float y, float z, bool visible)
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>().farClipPlane = 1000f;
        var r = Cube(new Vector3(x, y, z));
        host.Step();
        Assert.Equal(visible, r.isVisible);
    }

    [Fact]
    public void TheAnswerFollowsLastFramesCamerasAndMasks()
    {
        using var host = new HeadlessHost();
        var r = Cube(new Vector3(0, 0, -10));
        var cam = new GameObject("cam").AddComponent<Camera>();
        host.Step();
        Assert.False(r.isVisible);

        // Turned round: seen from the next frame's draw point on, not at once.
        cam.transform.rotation = Quaternion.Euler(0, 180, 0);
        Assert.False(r.isVisible);
        host.Step();
        Assert.True(r.isVisible);

        // A second camera counts too; a masked-out layer or a hidden renderer does not.
        var other = new GameObject("other").AddComponent<Camera>();
        other.transform.position = new Vector3(0, 0, -40);
        cam.enabled = false;
        host.Step();
        Assert.True(r.isVisible);
        r.gameObject.layer = 9;
        other.cullingMask = ~(1 << 9);
        host.Step();
        Assert.False(r.isVisible);
        r.gameObject.layer = 0;
        r.enabled = false;
        host.Step();
        Assert.False(r.isVisible);
    }

    [Fact]
    public void WithoutCamerasNothingIsVisible()
    {
        using var host = new HeadlessHost();
        var r = Cube(Vector3.zero);
        host.Step();
        Assert.False(r.isVisible);
    }
}
