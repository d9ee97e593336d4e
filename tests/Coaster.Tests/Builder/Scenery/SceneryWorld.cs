using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Online;

namespace Coaster.Tests.Builder.Scenery;

/// <summary>The builder on a closed ride with the shipped bundles at hand, for the scenery and prop checks.</summary>
internal static class SceneryWorld
{
    public static BuilderWorld Open(bool closedRide = true)
    {
        var world = new BuilderWorld();
        if (closedRide)
            foreach (var id in BuilderWorld.ClosingSequence) world.Build(id);
        return world;
    }

    /// <summary>Loads a shipped bundle into the builder's registry through its file address.</summary>
    public static void Load(HeadlessHost host, string bundle)
    {
        string? failure = null;
        bool done = false;
        SceneryAssetLoader.LoadBundleAsync(bundle, () => done = true, e => failure = e);
        Assert.True(host.RunUntilReal(() => done || failure is not null), bundle + " did not load");
        Assert.Null(failure);
    }

    public static WUXO_CONTENT_PROP Prop(string packId, string propId, int ps = 1)
    {
        var source = WUXO.contentDB.propPacks.Single(p => p.packId == packId).props.Single(p => p.propId == propId);
        return new WUXO_CONTENT_PROP { propId = source.propId, title = source.title, icon = source.icon, price = source.price, ps = ps, packId = packId };
    }
}
