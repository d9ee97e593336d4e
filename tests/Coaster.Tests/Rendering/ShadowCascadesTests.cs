/*
 * Checks how ShadowCascades fits its shadow squares to a camera, using plain vectors. Pose turns a
 * yaw and a pitch into the camera's axes, and Fit builds a new ShadowCascades from them with the
 * same lens, light and distance, so nothing carries over from one fit to the next. The tests
 * compare fits of different poses: slice corners must fall inside their square in light space,
 * sizes must survive a turn, and centres must shift by whole texels. The last test also limits how
 * often the centres change along a walk.
 */
using System.Numerics;
using Coaster.Desktop;

namespace Coaster.Tests.Rendering;

/// <summary>Where the sun's shadow squares lie: over what the camera sees, the same size and on whole texels however it moves.</summary>
[Collection(NoEngineCollection.Name)]
public class ShadowCascadesTests
{
    private const int Size = 1024;
    private const float Distance = 50f, Near = 0.3f;
    // The builder's camera: 55 degrees high at 16:9.
    private static readonly float _tanV = MathF.Tan(27.5f * MathF.PI / 180f), _tanH = _tanV * 16f / 9f;
    private static readonly Vector3 _light = Vector3.Normalize(new Vector3(0.4f, -0.75f, 0.5f));

    /// <summary>A camera at <paramref name="eye"/> turned <paramref name="yaw"/> degrees and pitched <paramref name="pitch"/> down.</summary>
    private static (Vector3 eye, Vector3 forward, Vector3 right, Vector3 up) Pose(Vector3 eye, float yaw, float pitch)
    {
        float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        // The cross product with the vertical needs a camera that does not look straight up or
        // down: at a pitch of 90 it would have no length to normalize. Yaw 0 and pitch 0 give
        // forward (0, 0, 1), right (1, 0, 0) and up (0, 1, 0).
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        return (eye, forward, right, Vector3.Cross(forward, right));
    }

    private static ShadowCascades Fit((Vector3 eye, Vector3 forward, Vector3 right, Vector3 up) pose)
    {
        var cascades = new ShadowCascades(Size);
        cascades.Fit(pose.eye, pose.forward, _tanH, _tanV, Near, _light, Distance);
        return cascades;
    }

    /// <summary>
    /// Yaw, height, x and pitch, with angles in degrees. The steepest pitch is 80, short of the 90
    /// that Pose cannot handle.
    /// </summary>
    public static TheoryData<float, float, float, float> Poses => new()
    {
        { 0f, 2f, 0f, 10f },
        { 37f, 5f, -20f, 35f },
        { 190f, 40f, 12f, 80f },
        { -75f, 1.2f, 3.3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void EachSquareHoldsItsSliceOfTheViewAndKeepsItsSizeAsTheCameraTurns(float yaw, float height, float x, float pitch)
    {
        var pose = Pose(new Vector3(x, height, 7f), yaw, pitch);
        var cascades = Fit(pose);
        // Same eye, a quarter turn away and at half the pitch, so only the direction can make the
        // sizes differ.
        var ahead = Fit(Pose(new Vector3(x, height, 7f), yaw + 90f, pitch * 0.5f));
        for (int i = 0; i < ShadowCascades.Count; i++)
        {
            foreach (var corner in cascades.SliceCorners(i, pose.eye, pose.forward, pose.right, pose.up, _tanH, _tanV, Near, Distance))
            {
                // In light space X and Y lie across the light, so a corner is inside when both are
                // within half a side of the centre. Depth along the light is not compared.
                var p = Vector3.Transform(corner, cascades.ToLight);
                var c = cascades.Centre(i);
                Assert.True(MathF.Abs(p.X - c.X) <= cascades.Half(i) && MathF.Abs(p.Y - c.Y) <= cascades.Half(i),
                    $"square {i} misses the view's corner {corner}");
            }
            // A turned camera gets squares of the same size: shadow edges do not swim as it looks round.
            Assert.Equal(cascades.Half(i), ahead.Half(i));
        }
        // The near square is the finer one.
        Assert.True(cascades.TexelSize(0) < cascades.TexelSize(1) / 2f);
    }

    [Fact]
    public void AsTheCameraMovesTheSquaresStepInWholeTexels()
    {
        var first = Fit(Pose(new Vector3(0f, 3f, 0f), 20f, 15f));
        for (float dx = 0.013f; dx < 3f; dx += 0.37f)
        {
            var moved = Fit(Pose(new Vector3(dx, 3f, dx * 0.5f), 20f, 15f));
            for (int i = 0; i < ShadowCascades.Count; i++)
            {
                // Both fits use the same light, so their centres can be subtracted; dividing by
                // the texel size gives the shift in texels. A shift of 3.004 passes, 3.4 does not.
                var shift = (moved.Centre(i) - first.Centre(i)) / first.TexelSize(i);
                Assert.True(MathF.Abs(shift.X - MathF.Round(shift.X)) < 1E-2f && MathF.Abs(shift.Y - MathF.Round(shift.Y)) < 1E-2f,
                    $"square {i} moved by {shift} texels");
            }
        }
    }

    [Fact]
    public void TheSquaresStayPutAndHoldTheViewWhileTheCameraWalksWithinTheirSteps()
    {
        ShadowCascades? last = null;
        var moves = new int[ShadowCascades.Count];
        int walks = 0;
        // Eighty steps, from 0 to 19.75, each also turning the camera by a quarter of a degree.
        // The limits below are therefore 40 moves for the near square and 20 for the far one.
        for (float d = 0f; d < 20f; d += 0.25f, walks++)
        {
            var pose = Pose(new Vector3(d, 3f, d * 0.5f), 20f + d, 15f);
            var fit = Fit(pose);
            for (int i = 0; i < ShadowCascades.Count; i++)
            {
                foreach (var corner in fit.SliceCorners(i, pose.eye, pose.forward, pose.right, pose.up, _tanH, _tanV, Near, Distance))
                {
                    var p = Vector3.Transform(corner, fit.ToLight);
                    var c = fit.Centre(i);
                    Assert.True(MathF.Abs(p.X - c.X) <= fit.Half(i) && MathF.Abs(p.Y - c.Y) <= fit.Half(i), $"square {i} misses the view's corner {corner}");
                }
                // The first step has nothing to compare with. The depth centre is shared, so a
                // change in it counts as a move of each square.
                if (last is not null && (last.Centre(i) != fit.Centre(i) || last.DepthCentre != fit.DepthCentre)) moves[i]++;
            }
            last = fit;
        }
        // Each square is kept while it stays, and it stays over most steps of a walk, the far one over more.
        Assert.True(moves[0] < walks / 2, $"the near square moved {moves[0]} times in {walks} steps");
        Assert.True(moves[^1] < walks / 4, $"the far square moved {moves[^1]} times in {walks} steps");
    }
}
