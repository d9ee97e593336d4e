/*
 * Drives KeptCasters by hand, with no renderer. A frame starts with BeginFrame, which is told
 * whether the square's placement still holds; Cast then reports each caster with its pose and
 * area, Redraw answers whether to draw everything or only a region, and Drawn confirms the result.
 * The helpers Drawn and Frame play the first and the later frames, and the last test adds
 * CasterMotion to sort moving casters from still ones.
 */
using System.Numerics;
using Coaster.Desktop;

namespace Coaster.Tests.Rendering;

/// <summary>The kept far shadow square: drawn again only where its casters changed, whole when it moved.</summary>
[Collection(NoEngineCollection.Name)]
public class KeptCastersTests
{
    /// <summary>
    /// Shared by every pose, so two poses differ only in version or position.
    /// </summary>
    private static readonly object _mesh = new();
    private static KeptCasters.Pose At(float x, int version = 0) => new(_mesh, version, Matrix4x4.CreateTranslation(x, 0f, 0f));
    /// <summary>
    /// The area that goes with At for the same x; the expected regions are built from it as well.
    /// </summary>
    private static KeptCasters.Area Under(float x) => KeptCasters.Area.Around(new Vector2(x, 0f), 1f, 1f);

    /// <summary>Three casters standing at 0, 10 and 20; the square drawn with them.</summary>
    private static (KeptCasters kept, object[] casters) Drawn()
    {
        var kept = new KeptCasters();
        var casters = new[] { new object(), new object(), new object() };
        // Nothing has been drawn yet, so the placement cannot hold and the answer is a whole
        // redraw with no region.
        kept.BeginFrame(placementHolds: false);
        for (int i = 0; i < casters.Length; i++) kept.Cast(casters[i], At(i * 10f), Under(i * 10f));
        Assert.Equal((true, (KeptCasters.Area?)null), kept.Redraw());
        kept.Drawn();
        return (kept, casters);
    }

    /// <summary>A frame after <see cref="Drawn"/> in which the caster at 10 (or a new one) changes as <paramref name="change"/> says.</summary>
    private static (bool, KeptCasters.Area?) Frame(KeptCasters kept, object[] casters, string change, object newcomer)
    {
        kept.BeginFrame(placementHolds: true);
        for (int i = 0; i < casters.Length; i++)
        {
            // Null stands for a caster that is gone: it is simply not cast this frame. The new
            // mesh case changes only the version and leaves the position at 10.
            var pose = (change, i) switch
            {
                ("one goes", 1) => (KeptCasters.Pose?)null,
                ("one moves", 1) => At(13f),
                ("one shows a new mesh", 1) => At(10f, version: 1),
                _ => At(i * 10f),
            };
            if (pose is { } p) kept.Cast(casters[i], p, Under(p.Model.Translation.X));
        }
        if (change == "one comes") kept.Cast(newcomer, At(40f), Under(40f));
        // The answer has to be read before Drawn, which makes this frame the one that the next is
        // compared with.
        var redraw = kept.Redraw();
        kept.Drawn();
        return redraw;
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("one moves")]
    [InlineData("one shows a new mesh")]
    [InlineData("one goes")]
    [InlineData("one comes")]
    public void TheRegionDrawnAgainIsWhereCastersChangedWereAndAre(string change)
    {
        // A move from 10 to 13 needs both places, the old one to clear and the new one to draw. A
        // caster that goes or changes its mesh needs only the place at 10.
        KeptCasters.Area? region = change switch
        {
            "nothing" => null,
            "one moves" => Under(10f).Union(Under(13f)),
            "one comes" => Under(40f),
            _ => Under(10f),
        };
        var (kept, casters) = Drawn();
        var newcomer = new object();
        // The region must match exactly. The next call repeats the same change, so a caster moved
        // to 13 is still at 13 and counts as standing.
        Assert.Equal((false, region), Frame(kept, casters, change, newcomer));
        // Once drawn, the same casters standing still need nothing more.
        Assert.Equal((false, (KeptCasters.Area?)null), Frame(kept, casters, change, newcomer));
    }

    [Fact]
    public void AMovedSquareIsDrawnWhole()
    {
        var (kept, casters) = Drawn();
        // The casters are the same as before, so only the lost placement can cause the whole
        // redraw.
        kept.BeginFrame(placementHolds: false);
        foreach (var (c, i) in casters.Select((c, i) => (c, i))) kept.Cast(c, At(i * 10f), Under(i * 10f));
        Assert.True(kept.Redraw().Whole);
    }

    [Fact]
    public void AMovingCasterLeftOutClearsWhereItStoodOnceAndThenCostsNothing()
    {
        var (kept, casters) = Drawn();
        var motion = new CasterMotion();
        motion.BeginFrame();
        // This first report only gives the motion tracker a pose to compare with, so its result is
        // not used.
        for (int i = 0; i < casters.Length; i++) motion.Moved(casters[i], At(i * 10f));
        for (int frame = 1; frame <= 4; frame++)
        {
            kept.BeginFrame(placementHolds: true);
            motion.BeginFrame();
            for (int i = 0; i < casters.Length; i++)
            {
                // Only the third caster moves, one unit a frame: 21, 22, 23, 24.
                var pose = At(i * 10f + (i == 2 ? frame : 0f));
                bool moved = motion.Moved(casters[i], pose);
                Assert.Equal(i == 2, moved);
                // What the caller does with a moving caster the near square covers: leaves it out of the far one.
                if (!moved) kept.Cast(casters[i], pose, Under(pose.Model.Translation.X));
            }
            // In frame 1 the caster is missing from where it was drawn, so the area at 20 is
            // cleared. From frame 2 on it is in neither the last drawing nor this one, and nothing
            // is redrawn.
            Assert.Equal((false, frame == 1 ? Under(20f) : null), kept.Redraw());
            kept.Drawn();
        }
    }
}
