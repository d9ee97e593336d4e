/*
 * Checks how a ride's content needs are worked out: which asset bundles to load, which content
 * version its pieces require, and how many props to show. The bundle tests share one small
 * catalogue and build their props from pack ids alone. The prop reduction tests start a
 * HeadlessHost, since they read its log, and they also depend on the static performance group and
 * the game's random generator.
 */
using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using PerformanceGroup = Coaster.Game.Framework.PerformanceSettings.PerformanceGroup;

namespace Coaster.Tests.Builder.Document;

public class RideContentTests
{
    /// <summary>
    /// Covers the awkward cases too: a pack without a bundle, and an id listed twice with different
    /// bundles.
    /// </summary>
    private static readonly WUXO_CONTENT_DATABASE _catalogue = new()
    {
        propPacks =
        [
            new WUXO_CONTENT_PACK { packId = "nature", assetBundle = "props_nature" },
            new WUXO_CONTENT_PACK { packId = "city", assetBundle = "props_city" },
            new WUXO_CONTENT_PACK { packId = "blank", assetBundle = "" },
            // A second pack of one id adds its bundle too.
            new WUXO_CONTENT_PACK { packId = "city", assetBundle = "props_city_night" },
        ],
    };

    /// <summary>
    /// Index-based ids keep the props apart even within one pack. Props("nature", "city") gives
    /// prop0 at 10 and prop1 at 20.
    /// </summary>
    private static List<WUXO_CONTENT_PROP> Props(params string[] packs) =>
        packs.Select((p, i) => new WUXO_CONTENT_PROP { propId = "prop" + i, packId = p, price = 10 * (i + 1) }).ToList();

    /// <summary>
    /// The scenery's bundle comes first, then the packs in the order the props first use them, not
    /// in catalogue order: city, nature, city yields both city bundles before the nature one. Pack
    /// ids are case-sensitive, so NATURE finds nothing.
    /// </summary>
    [Theory]
    [InlineData("scenery_forest", new[] { "nature", "nature" }, new[] { "scenery_forest", "props_nature" })]
    [InlineData("", new[] { "nature", "unknown", "blank" }, new[] { "props_nature" })]
    [InlineData(null, new[] { "unknown" }, new string[0])]
    [InlineData("", new[] { "NATURE" }, new string[0])]
    [InlineData("scenery_city", new[] { "city", "nature", "city" }, new[] { "scenery_city", "props_city", "props_city_night", "props_nature" })]
    [InlineData("scenery_forest", new string[0], new[] { "scenery_forest" })]
    public void ARideNeedsEachBundleOfItsSceneryAndPropPacksOnceAndNoEmptyName(string? scenery, string[] packs, string[] bundles) =>
        Assert.Equal(bundles, RideContent.RequiredBundles(scenery, Props(packs), _catalogue));

    [Theory]
    [InlineData("city", "props_city")]
    [InlineData("unknown", "")]
    [InlineData("../props_city", "")]
    public void APropsBundleIsItsCataloguePacks(string pack, string bundle) =>
        Assert.Equal(bundle, RideContent.PropBundle(Props(pack)[0], _catalogue));

    /// <summary>
    /// The highest piece version decides, so 0, 2, 1 needs 2, and a ride without pieces needs 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 1 }, 2)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new int[0], 0)]
    public void ARideNeedsTheNewestContentOfItsPieces(int[] versions, int needed) =>
        Assert.Equal(needed, RideContent.MinContentVersion(versions));

    [Theory]
    [InlineData(PerformanceGroup.LowEnd, false, 2)]
    [InlineData(PerformanceGroup.Medium, false, 6)]
    [InlineData(PerformanceGroup.HighEnd, false, 22)]
    [InlineData(PerformanceGroup.LowEnd, true, 30)]
    [InlineData(PerformanceGroup.HighEnd, true, 30)]
    public void AnotherPlayersRideShowsAsManyPropsAsTheDeviceCarries(PerformanceGroup group, bool canEdit, int kept)
    {
        using var host = new HeadlessHost();
        PerformanceCheck.result_group = group;
        var props = Props(Enumerable.Repeat("nature", 30).ToArray());
        // A copy of the list, used afterwards to show that the reduction left its input alone.
        var before = props.ToList();

        var shown = RideContent.ReduceProps(props, canEdit, PerformanceCheck.GetRecommendedPropCount());

        Assert.Equal(kept, shown.Count);
        // Guards against drawing the same prop twice, which the count alone would not reveal.
        Assert.Equal(kept, shown.Distinct().Count());
        Assert.All(shown, p => Assert.Contains(p, before));
        Assert.Equal(before, props);
        if (kept < 30) Assert.Contains(host.Log, l => l.Message == "@@@@@@@@PROPS LOADEDING... " + kept);
        else Assert.Equal(before, shown);
    }

    [Fact]
    public void AFewPropsAllStayInTheirOrder()
    {
        using var host = new HeadlessHost();
        var props = Props("nature", "city", "nature");
        // Three props are under the limit of 22, so nothing is drawn or logged and the order
        // stays.
        Assert.Equal(props, RideContent.ReduceProps(props, false, 22));
        Assert.DoesNotContain(host.Log, l => l.Message.StartsWith("@@@", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePropsKeptAreDrawnFromTheGamesGenerator()
    {
        using var host = new HeadlessHost();
        var props = Props(Enumerable.Repeat("nature", 30).ToArray());
        var picks = Enumerable.Range(1, 20).Select(seed =>
        {
            // Seeding again with the same number must repeat the selection, which holds only if
            // the draw uses GameRandom and no other source.
            GameRandom.InitState(seed);
            var first = RideContent.ReduceProps(props, false, 6);
            GameRandom.InitState(seed);
            Assert.Equal(first, RideContent.ReduceProps(props, false, 6));
            return string.Join(",", first.Select(p => p.propId));
        }).ToList();
        // Not simply the first ones, and not the same ones every time.
        Assert.True(picks.Distinct().Count() > 10, string.Join(" / ", picks));
    }
}
