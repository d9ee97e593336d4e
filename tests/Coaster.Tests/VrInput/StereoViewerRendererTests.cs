/*
 * Pins the numbers behind the stereo view: the built-in device configurations, millimetre to pixel
 * conversion, the barrel-distorted mesh, and the draw commands and material values for the two
 * eyes. Some tests start a VrWorld, enable VR and then look up the DimselController that is now in
 * the scene. The others start no world and write the screen size to DimselController's static
 * fields and the configuration to DimselBarrelMesh's. Those statics outlive a test, so a test that
 * computes from them sets them first.
 */
using Coaster.Engine;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class StereoViewerRendererTests
{
    /// <summary>
    /// A device outside the enum, here 9, gets the DEFAULT configuration instead of an error. A
    /// size of 0 by 0 goes with the devices that state no physical screen size.
    /// </summary>
    [Theory]
    [InlineData(Device.DEFAULT, false, 0f, 0f, 0f, 0, 0)]
    [InlineData(Device.ALTERGAZE, true, -1.0f, 0.4f, 0.2f, 0, 0)]
    [InlineData(Device.CARDBOARD, true, -1.5f, 0.5f, 0.2f, 128, 75)]
    [InlineData(Device.FIREFLY, true, -2.0f, 0.7f, 0.2f, 140, 75)]
    [InlineData((Device)9, false, 0f, 0f, 0f, 0, 0)]
    public void TheBuiltInConfigurationsCarryTheirLensValues(Device device, bool lens, float chromatic, float k1, float k2, int width, int height)
    {
        var cfg = DimselDevice.GetConfig(device);
        Assert.Equal(Enum.IsDefined(device) ? device : Device.DEFAULT, cfg.deviceName);
        Assert.Equal((lens, lens, false), (cfg.enableBarrelDistortion, cfg.enableChromaticCorrection, cfg.fixedSize));
        Assert.Equal((62f, 62f, 85f), (cfg.IPD, cfg.ILD, cfg.fieldOfView));
        Assert.Equal((chromatic, k1, k2), (cfg.chromaticCorrection, cfg.k1, cfg.k2));
        Assert.Equal((width, height, 0f), (cfg.width, cfg.height, cfg.DPI));
        // Two calls must give two objects: other tests write DPI and fixedSize into the returned
        // configuration, and a shared one would carry those values into later tests.
        Assert.NotSame(cfg, DimselDevice.GetConfig(device));
    }

    [Fact]
    public void ACardboardOfFixedSizeOnA400DpiScreenIsA2015By1181RectangleInTheMiddle()
    {
        using var world = new VrWorld(dpi: 400f);
        // The screen size is set before the scene loads and VR is enabled, so the rig is laid out
        // for 2560 by 1440 from the start.
        world.Host.Engine.Platform.ScreenWidth = 2560;
        world.Host.Engine.Platform.ScreenHeight = 1440;
        world.Start(VrWorld.CameraScene());
        world.VR.EnableVR(true);
        var rig = EngineObject.FindObjectOfType<DimselController>()!;
        rig.SetDevice(Device.CARDBOARD);
        rig.SetFixedSize(true);
        // The Cardboard is 128 by 75 mm. At 400 dots per inch, 128 * 400 / 25.4 = 2015.7 and 75 *
        // 400 / 25.4 = 1181.1, both cut to whole pixels.
        Assert.Equal((2015, 1181), (rig.deviceConfig.WidthPix(), rig.deviceConfig.HeightPix()));
        Assert.Equal((2048, 1024), (rig.srcTex!.width, rig.srcTex.height));
        // The screen's middle is (1280, 720). Half of 2015 is cut to 1007 and half of 1181 to 590,
        // so the left eye starts at (273, 130) and ends where the right eye begins, at x = 1280.
        Assert.Equal(new Rect(1280 - 1007, 720 - 590, 1007, 1181), rig.rectLeft);
        Assert.Equal(new Rect(1280, 720 - 590, 1007, 1181), rig.rectRight);
    }

    [Fact]
    public void APortraitScreenIsLaidOutLandscape()
    {
        using var world = new VrWorld();
        world.Host.Engine.Platform.ScreenWidth = 1080;
        world.Host.Engine.Platform.ScreenHeight = 1920;
        world.Start(VrWorld.CameraScene());
        world.VR.EnableVR(true);
        // The longer side becomes the width, so 1080 by 1920 is stored as 1920 by 1080.
        Assert.Equal((1920, 1080), (DimselController.screenWidthPix, DimselController.screenHeightPix));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void AScreenWithoutADensityCountsAs96DotsPerInchEverywhere(float dpi)
    {
        DimselController.screenWidthPix = 960;
        DimselController.screenHeightPix = 540;
        var cfg = DimselDevice.GetConfig(Device.CARDBOARD);
        cfg.DPI = dpi;
        // Without a fixed size, Width is the screen's width in millimetres: 960 pixels at 96 per
        // inch are 10 inches, or 254 mm. The eye distance goes the other way: 62 mm become 234
        // pixels.
        Assert.Equal((int)(960 / 96f * 25.4f), cfg.Width);
        Assert.Equal((int)(62 * 96 / 25.4f), cfg.GetIPDPixels());
        // With a fixed size the pixel width comes from the device's own 128 mm and no longer from
        // the screen: 128 * 96 / 25.4 gives 483.
        cfg.fixedSize = true;
        Assert.Equal((int)(128 * 96 / 25.4f), cfg.WidthPix());
    }

    [Fact]
    public void TheMeshIsA21By21GridOverMinusOneToOneWithoutDistortion()
    {
        DimselController.screenWidthPix = 2560;
        DimselController.screenHeightPix = 1440;
        DimselBarrelMesh.deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);
        DimselBarrelMesh.deviceConfig.DPI = 400f;
        foreach (bool left in new[] { true, false })
        {
            var mesh = DimselBarrelMesh.GenerateMesh(20, 20, left);
            // Twenty cells a side need 21 vertices a side, so 21 * 21 = 441. Two triangles of
            // three indices for each of the 400 cells make 2400.
            Assert.Equal(441, mesh.vertexCount);
            Assert.Equal(2400, mesh.triangles.Length);
            Assert.Equal((-1f, 1f), (mesh.vertices.Min(v => v.x), mesh.vertices.Max(v => v.x)), new Tolerance());
            Assert.Equal((-1f, 1f), (mesh.vertices.Min(v => v.y), mesh.vertices.Max(v => v.y)), new Tolerance());
            // Row-major: vertex 22 is row 1, column 1; its texture coordinate tells.
            Assert.Equal(new Vector2(0.05f, 0.05f), mesh.uv[22]);
            // The first cell has corners 0 and 1 in row 0 and 21 and 22 in row 1; its two
            // triangles share the edge from 1 to 21.
            Assert.Equal([0, 1, 21, 1, 21, 22], mesh.triangles.Take(6));
        }
    }

    [Fact]
    public void TheBarrelPullsTheCornersInAndKeepsTheLargestHeightAtOne()
    {
        DimselController.screenWidthPix = 2560;
        DimselController.screenHeightPix = 1440;
        DimselBarrelMesh.deviceConfig = DimselDevice.GetConfig(Device.CARDBOARD);
        DimselBarrelMesh.deviceConfig.DPI = 400f;
        var mesh = DimselBarrelMesh.GenerateMesh(20, 20, true);
        // Distortion moves the vertices inwards, yet the highest one must still reach y = 1, so
        // the picture keeps its full height while vertex 0, a corner, ends up inside (-1, -1).
        Assert.Equal(1f, mesh.vertices.Max(v => v.y), 4);
        var corner = mesh.vertices[0];
        Assert.True(corner.x > -1f && corner.y > -1f, $"corner {corner}");
    }

    [Fact]
    public void EachEyeIsDrawnFromItsHalfOfTheSourceIntoItsViewport()
    {
        using var world = new VrWorld(dpi: 320f).Start(VrWorld.CameraScene());
        world.VR.EnableVR(true);
        world.Host.Step();
        var rig = EngineObject.FindObjectOfType<DimselController>()!;
        var frame = Graphics.RecordFrame();
        // Single also asserts that exactly one entry of the recorded frame holds commands, so the
        // clear and both eye meshes must come from the same pass.
        var draws = frame.Single(f => f.commands.Length > 0).commands;
        Assert.Equal(GraphicsCommandKind.Clear, draws[0].Kind);
        Assert.True(draws[0].ClearColor);
        Assert.False(draws[0].ClearDepth);
        var eyes = draws.Where(d => d.Kind == GraphicsCommandKind.DrawMesh).ToArray();
        Assert.Equal(2, eyes.Length);

        var cfg = rig.deviceConfig;
        float w = cfg.Width;
        Assert.Equal(101, cfg.Width); // 1280 pixels at 320 dpi
        var (left, right) = (eyes[0].Material!, eyes[1].Material!);
        Assert.Same(rig.srcTex, left.mainTexture);
        // The shift is where an eye's half begins in the shared source texture: 0 for the left,
        // 0.5 for the right.
        Assert.Equal(new Vector4(0f, 0f, 0f, 0f), left.GetVector("_SHIFT"));
        Assert.Equal(new Vector4(0.5f, 0f, 0f, 0f), right.GetVector("_SHIFT"));
        // With w = 101 and an eye distance of 62, the left value is (50.5 - 62) / 101 = -0.114 and
        // the right one its mirror, +0.114.
        Assert.Equal((w * 0.5f - 62f) / w, left.GetVector("_CONVERGE").x, 5);
        Assert.Equal(-(w * 0.5f - 62f) / w, right.GetVector("_CONVERGE").x, 5);
        // The lens centres lie half the eye distance, 31 mm, either side of the middle: 0.193 and
        // 0.807 of the width.
        Assert.Equal(0.5f - 31f / w, left.GetVector("_Center").x, 5);
        Assert.Equal(0.5f + 31f / w, right.GetVector("_Center").x, 5);
        Assert.Equal(-1.5f, left.GetFloat("_AberrationOffset"));
        Assert.Equal(new Rect(0, 0, 640, 720), eyes[0].Viewport);
        Assert.Equal(new Rect(640, 0, 640, 720), eyes[1].Viewport);
        Assert.Equal("DimselDistortion", left.shader);
        Assert.All(rig.GetCameras(), c => Assert.Same(rig.srcTex, c.targetTexture));
        // A window smaller than the source texture gets a source of its own size.
        Assert.Equal((1280, 720), (rig.srcTex!.width, rig.srcTex.height));
    }

    [Fact]
    public void StereoLayersNeedBothNames()
    {
        using var world = new VrWorld().Start(VrWorld.CameraScene());
        world.VR.EnableVR(true);
        var rig = EngineObject.FindObjectOfType<DimselController>()!;
        LayerMask.SetLayerName(8, "LeftOnly");
        LayerMask.SetLayerName(9, "RightOnly");
        var masks = rig.GetCameras().Select(c => c.cullingMask).ToArray();
        // "Nowhere" has no layer, so the call returns -1 and must leave both culling masks as they
        // were, not change just the left eye.
        Assert.Equal(-1, rig.SetStereoLayers("LeftOnly", "Nowhere"));
        Assert.Equal(masks, rig.GetCameras().Select(c => c.cullingMask));
        Assert.Equal(0, rig.SetStereoLayers("LeftOnly", "RightOnly"));
        var (l, r) = (rig.GetCameras()[0].cullingMask, rig.GetCameras()[1].cullingMask);
        // Once both names resolve, the left camera sees layer 8 and not 9, and the right camera
        // the reverse.
        Assert.Equal((true, false), ((l & (1 << 8)) != 0, (l & (1 << 9)) != 0));
        Assert.Equal((false, true), ((r & (1 << 8)) != 0, (r & (1 << 9)) != 0));
    }

    /// <summary>
    /// Compares pairs of floats to within 1E-4, since the mesh's outer vertices are computed and
    /// may miss -1 or 1 by a rounding error.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1E-4f && MathF.Abs(a.Item2 - b.Item2) < 1E-4f;
        /// <summary>
        /// Pairs that count as equal must have equal hashes, which values close to each other would
        /// not give; a constant meets that rule.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
