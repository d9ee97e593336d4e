/*
 * Covers the content catalogue, the word filter and the licences a player buys with crowns. The
 * catalogue tests run on a HeadlessHost with a handwritten or the shipped content, without a
 * backend. The licence tests use a CloudWorld and check the recorded operations as well as the
 * results, because the order of reading, storing and paying is part of the contract. WUXO keeps
 * the catalogue, licences and balance in static state, which the tests read back after the calls.
 */
using Coaster.Engine;
using Coaster.Game.Online;
using Coaster.Game.Platform;
using Coaster.Tests.Backend;

namespace Coaster.Tests.Online.RideService;

public class WuxoContentTests
{
    [Fact]
    public void TheCatalogueGivesEveryPropItsPacksId()
    {
        // The random suffix keeps runs that share the temp folder apart.
        var root = Path.Combine(Path.GetTempPath(), "coaster-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // The props carry a wrong pack id (a1 says b, b1 says zzz) or none (a2, b2). Loading must
        // overwrite them with the id of the enclosing pack, giving a, a, b, b.
        File.WriteAllText(Path.Combine(root, "contentDB.json"),
            "{\"propPacks\":[{\"packId\":\"a\",\"props\":[{\"propId\":\"a1\",\"packId\":\"b\"},{\"propId\":\"a2\"}]}," +
            "{\"packId\":\"b\",\"unlockPrice\":20,\"props\":[{\"propId\":\"b1\",\"packId\":\"zzz\"},{\"propId\":\"b2\",\"price\":70}]}]}");
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new HeadlessHost(contentRoot: root);
            var db = WUXO.contentDB;
            Assert.Same(db, WUXO.contentDB);
            Assert.Equal(["a", "a", "b", "b"], db.propPacks.SelectMany(p => p.props).Select(p => p.packId));
            // The file gives no titles; a missing one must load as an empty string, as null would
            // throw here.
            Assert.Equal((20, 70, true), (db.propPacks[1].unlockPrice, db.propPacks[1].props[1].price, db.propPacks[0].props[0].title.Length == 0));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void TheShippedCatalogueHasThreePropPacksAndAPackPerScenery()
    {
        using var host = new HeadlessHost();
        var packs = WUXO.contentDB.propPacks;
        var props = packs.Where(p => !p.sceneryBundle).ToList();
        Assert.Equal(["pack_nature", "pack_fair", "pack_city"], props.Select(p => p.packId));
        Assert.Equal([0, 2, 4], props.Select(p => p.requiredXp));
        Assert.Equal([0, 30, 60], props.Select(p => p.unlockPrice));
        Assert.All(props, p => Assert.InRange(p.props.Count, 6, 10));
        Assert.All(props.SelectMany(p => p.props), p => Assert.InRange(p.price, 50, 500));
        Assert.Equal(["forest", "canyon", "harbour"], packs.Where(p => p.sceneryBundle).Select(p => p.packId));
        // The bundle name follows from the pack id: forest must name scenery_forest.
        Assert.All(packs.Where(p => p.sceneryBundle), p => Assert.Equal("scenery_" + p.packId, p.assetBundle));
        var icons = packs.Select(p => p.icon).Concat(packs.SelectMany(p => p.props).Select(p => p.icon)).ToList();
        // Pack and prop icons are both checked against the files on disk, and a missing one is
        // reported by its name.
        Assert.All(icons, icon => Assert.True(File.Exists(Path.Combine(Resources.contentRoot, "channels", icon + ".png")), icon));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheEntryObjectCarriesTheShippedWordLists()
    {
        using var host = new HeadlessHost();
        var filter = new GameObject("[quorvex]").AddComponent<BadWordManager>();
        host.Step();
        Assert.Equal("Stupid Loop".Length, WUXO.BadWordFilter("Stupid Loop").Length);
        // The mask keeps the length, six stars for six letters. The next check shows that whole
        // words are matched, since Stupidity passes although it begins with the listed word.
        Assert.Equal("****** Loop", WUXO.BadWordFilter("Stupid Loop"));
        Assert.Equal("Stupidity Loop", WUXO.BadWordFilter("Stupidity Loop"));
    }

    [Theory, MemberData(nameof(BackendHarness.Transports), MemberType = typeof(BackendHarness))]
    public async Task OwnedContentLoadsEmptyAndAClearedCacheReadsAsNotLoaded(TransportKind kind)
    {
        await using var w = await CloudWorld.Start(kind);
        Assert.Null(WUXO.contentLicenses);
        w.Ok((ok, fail) => WUXO.RefreshContentLicenses(ok, fail));
        Assert.NotNull(WUXO.contentLicenses);
        // Empty means loaded with nothing owned, null means not loaded. Code that reads the
        // licences has to tell the two apart.
        Assert.Empty(WUXO.contentLicenses!);
        WUXO.ClearCache();
        Assert.Null(WUXO.contentLicenses);
    }

    [Fact]
    public async Task PurchasesCheckCrownsFirstLoadOwnershipThenStoreBeforePaying()
    {
        // Replies complete inside each call, so the payment nobody waits for is made before the next read.
        await using var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: true);
        w.WuxoSignIn();
        // Before any refresh: the owned content is read first, then the licence stored, then paid.
        int before = w.Transport!.Calls.Count;
        var bought = w.Ok<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses("pack_fair", 4, ok, fail));
        // The purchase answers without waiting for its payment, so the test waits for all three
        // calls before it checks their order.
        w.AwaitCalls(before + 3);
        Assert.Equal(["readSingleton", "updateSingleton", "runScript"], w.Operations(before));
        Assert.Equal("pack_fair", bought.licenseId);
        Assert.Equal(6, WUXO.diamondAmount);
        // The 6 above is the client's own sum, 10 less 4. Reading the balance back shows that the
        // payment reached the server.
        w.Ok((ok, fail) => WUXO.RefreshCurrencies(ok, fail));
        Assert.Equal(6, WUXO.diamondAmount);

        // Short of crowns: refused before ownership is looked at, even for an owned id.
        var shortOfCrowns = w.Fails<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses("pack_fair", 7, ok, fail));
        Assert.Equal((100000000, "Insuffucient Currency"), (shortOfCrowns.errorCode, shortOfCrowns.error));

        // A negative price is refused before anything is read, stored or paid.
        before = w.Transport.Calls.Count;
        // A balance check alone would let this through, as 6 crowns cover a price of -5.
        var negative = w.Fails<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses("pack_city", -5, ok, fail));
        Assert.Equal(WUXO.ClientError, negative.errorCode);
        Assert.Empty(w.Operations(before));
        Assert.Equal(6, WUXO.diamondAmount);

        // Owned with enough crowns: the held licence, nothing paid.
        before = w.Transport.Calls.Count;
        // The price of 4 is within the 6 crowns left, so the ownership check is reached and
        // returns the very object bought earlier.
        Assert.Same(bought, w.Ok<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses("pack_fair", 4, ok, fail)));
        Assert.Empty(w.Operations(before));
        Assert.Equal(6, WUXO.diamondAmount);

        // A failed write pays nothing and leaves the content unowned, so the next purchase writes and pays.
        w.Transport.Offline.Add("updateSingleton");
        var failed = w.Fails<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses("pack_city", 5, ok, fail));
        Assert.Equal(CloudErrorCodes.UNREACHABLE, failed.errorCode);
        Assert.False(WUXO.contentLicenses!.ContainsKey("pack_city"));
        Assert.Equal(6, WUXO.diamondAmount);
        w.Transport.Offline.Clear();
        w.Ok<WUXO_CONTENT_LICENSE>((ok, fail) => WUXO.PurchaseContentLicenses("pack_city", 5, ok, fail));
        // The retry pays once: 6 less 5 leaves 1.
        Assert.Equal(1, WUXO.diamondAmount);

        // Another device of the same player reads both licences.
        WUXO.ClearCache();
        w.Ok((ok, fail) => WUXO.RefreshContentLicenses(ok, fail));
        Assert.Equal(["pack_city", "pack_fair"], WUXO.contentLicenses!.Keys.Order());
        var events = w.Host.Engine.Services.Get<AnalyticsRecorder>().Events.Where(e => e.Name == "wux_purchaseLicense").Select(e => e.Data["content"]);
        // Two events for five earlier attempts plus the retry: refused, failed and already owned
        // purchases record none. They come in order of purchase, unlike the sorted keys above.
        Assert.Equal(["pack_fair", "pack_city"], events);
    }
}
