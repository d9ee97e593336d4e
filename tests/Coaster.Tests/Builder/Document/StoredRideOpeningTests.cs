/*
 * Opens stored rides through BuilderWorld.Open on a headless host and checks what the player ends
 * up with. A usable document gives a BuilderManager whose export, mode, pieces and cart are
 * inspected, while an unusable draft or a failed bundle download ends in the menu scene. Both
 * exits take some steps, so the tests run the host until the active scene has changed before they
 * look at files, logs or errors. The last test builds its ride piece by piece instead, and watches
 * the trigger in the station.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.Builder.Document;

public class StoredRideOpeningTests
{
    /// <summary>
    /// Doubles as input and as the expected export. Exports are compared as text, so key order,
    /// spacing and the form of numbers all count, and a change here shifts the expectation of every
    /// row that uses it.
    /// </summary>
    private const string Sane = "{\"instances\":[{\"templateId\":\"straight\",\"ps\":1,\"instanceConfig\":{\"speed\":0.5}}],\"scenery\":\"_stock\",\"rideName\":\"Owl\",\"props\":[]}";

    /// <summary>
    /// The value goes in without quotes, so NaN and Infinity reach the reader as bare words, which
    /// standard JSON does not allow. The ps, scenery and props keys are left out as well, and the
    /// expected export shows them filled in as 1, "_stock" and an empty list.
    /// </summary>
    private static string Speed(string value) =>
        "{\"instances\":[{\"templateId\":\"straight\",\"instanceConfig\":{\"speed\":" + value + "}}],\"rideName\":\"Owl\"}";

    /// <summary>Each document, and what the builder shows of it: its export, or null when it leaves with the text kept aside.</summary>
    public static TheoryData<string, string?> Documents => new()
    {
        { Sane, Sane },
        // Values it cannot use take the default; others are held to the slider's range.
        { Speed("NaN"), Sane },
        { Speed("Infinity"), Sane },
        { Speed("-Infinity"), Sane },
        { Speed("1e39"), Sane },
        { Speed("-0.2"), Sane },
        { Speed("1.7"), Sane.Replace("0.5", "1.0", StringComparison.Ordinal) },
        { "{\"instances\":[{\"templateId\":\"straight\"},{\"templateId\":\"../../secret\"}],\"rideName\":\"Owl\",\"scenery\":\"../night\"}", Sane },
        { "{\"rideName\":\"" + new string('n', 150) + "\"}", "{\"instances\":[],\"scenery\":\"_stock\",\"rideName\":\"" + new string('n', 100) + "\",\"props\":[]}" },
        // A prop the catalogue does not hold needs nothing and is left out.
        { "{\"props\":[{\"propId\":\"../x\",\"price\":0,\"ps\":1,\"packId\":\"../../up\"}]}",
            "{\"instances\":[],\"scenery\":\"_stock\",\"rideName\":\"\",\"props\":[]}" },
        { "the ride", null },
        { "[{\"templateId\":\"straight\"}]", null },
        { "{\"instances\":5}", null },
        { "{\"instances\":[{\"ps\":\"1\"}]}", null },
        { "{\"deep\":" + new string('[', 200) + new string(']', 200) + "}", null },
        { "{\"rideName\":\"" + new string('a', RideDocumentReader.MaxBytes) + "\"}", null },
    };

    /// <summary>
    /// The text is stored as the draft and the ride is opened for editing. A non-null expectation
    /// takes the first branch and returns early; null means the open must fail, change to the menu
    /// and leave one file behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void AStoredDraftOpensAsASaneRideOrTheBuilderLeavesWithTheTextKeptAside(string text, string? shown)
    {
        using var host = OfflineHost.Create();
        // The published text differs from each draft, so the comparison below would notice if
        // opening wrote either one over the other.
        var ride = new WUXO_RIDE_DATA { rideDataId = "ride-7", owner = qvCloud.CloudUserId(), jsonDataDraft = text, jsonData = "{}" };
        var bm = BuilderWorld.Open(host, ride, false);
        string folder = Path.Combine(host.DataDir, RideDocumentReader.DamagedFolder);
        // The stored record is never touched: a damaged draft stays as it was.
        Assert.Equal((text, "{}"), (ride.jsonDataDraft, ride.jsonData));
        // Stands before the branch, so no cash may stay reserved whether the ride opens or not.
        Assert.Equal(0, WUXO.cashReservation);
        if (shown is not null)
        {
            Assert.NotNull(bm);
            Assert.Equal(shown, bm.Export(false));
            Assert.Equal(WUXViewMode.Editor, bm.GetViewMode());
            // The folder itself must be missing, not merely empty: it may only come into being
            // when a text is kept aside.
            Assert.False(Directory.Exists(folder));
            Assert.Empty(host.Errors);
            return;
        }
        Assert.Null(bm);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 300));
        // Only the start of the file name is fixed by the test, so the real name is taken from
        // disk and used again to look for the error message.
        var kept = Assert.Single(Directory.GetFiles(folder));
        Assert.StartsWith("ride-7-", Path.GetFileName(kept));
        Assert.Equal(text, File.ReadAllText(kept));
        // The message joins folder and file with a forward slash on every platform, unlike the
        // path built above with Path.Combine.
        Assert.Contains(host.Errors, e => e.Contains(RideDocumentReader.DamagedFolder + "/" + Path.GetFileName(kept), StringComparison.Ordinal));
        Assert.Equal(BuilderManager.DamagedRideToast, EngineObject.FindObjectOfType<UIToast>()!.message);
        Assert.Contains(host.Engine.Services.Get<Coaster.Game.Platform.AnalyticsRecorder>().Events, e => e.Name == "wux_close");
    }

    /// <summary>
    /// Editing and playing must leave in the same way. The sequence is ask, accept, failed
    /// download, menu, with the builder still loading until the question is answered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARideNeedingABundleLeavesAsAfterAFailedDownload(bool playMode)
    {
        // The bundle server cannot be reached.
        using var host = new HeadlessHost(services: s =>
        {
            s.Add(new NetworkState { Offline = true });
            s.Add(new BundleServerAddress("http://127.0.0.1:9/bundles/"));
        });
        // The pack is the only bundle the ride needs, as no scenery is named. The prop has a price
        // of 50, so the zero reservation checked at the end means nothing stays held for it.
        var document = "{\"instances\":[{\"templateId\":\"straight\"}],\"props\":[{\"propId\":\"pine\",\"price\":50,\"packId\":\"pack_nature\"}]}";
        var ride = new WUXO_RIDE_DATA { rideDataId = "ride-8", owner = qvCloud.CloudUserId(), jsonData = document };
        // Off Wi-Fi the player is asked first; the builder waits on the answer.
        var waiting = BuilderWorld.Open(host, ride, playMode)!;
        Assert.True(waiting.IsLoadingOrSaving());
        // The question takes the intro card's place.
        Assert.True(EngineObject.FindObjectOfType<AssetDownloadManager>()!.rootNormalAsk!.activeInHierarchy);
        Assert.Null(EngineObject.FindObjectOfType<UIWUXIntro>());
        Assert.False(UIWUXIntro.intoRunning);
        // Passing true makes the search include inactive objects, without which a switched-off
        // rootIntro could not be found. Single also fails if there is none or more than one.
        Assert.False(EngineObject.FindObjectsOfType<Coaster.Engine.UI.RectTransform>(true).Single(r => r.name == "rootIntro").gameObject.activeInHierarchy);
        EngineObject.FindObjectOfType<AssetDownloadManager>()!.ClickDownload();
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 300));
        // Shows the download was really started, so the return to the menu follows from its
        // failure and not from a declined question.
        Assert.Contains(host.Log, l => l.Message == "START BUNDLE DOWNLOAD: pack_nature");
        Assert.Equal(0, WUXO.cashReservation);
        // The only error is the engine's word on the unreachable server.
        Assert.All(host.Errors, e => Assert.StartsWith("Asset bundle from 'http://127.0.0.1:9/", e));
    }

    /// <summary>
    /// Play mode must read the published text even though a draft exists and the owner is another
    /// user. The draft here has only a name and no pieces, so opening it by mistake would fail the
    /// loop check.
    /// </summary>
    [Fact]
    public void APublishedRideOpensForPlayWithTheCartInTheStationAndTheFirstPieceSelected()
    {
        using var host = OfflineHost.Create();
        // Each piece is written with ps 0, yet the last check expects all of them to count as
        // paid.
        string text = "{\"instances\":[" + string.Join(",", BuilderWorld.ClosingSequence.Select(id => "{\"templateId\":\"" + id + "\",\"ps\":0}")) + "]}";
        var ride = new WUXO_RIDE_DATA { rideDataId = "ride-3", owner = "someone else", jsonData = text, jsonDataDraft = "{\"rideName\":\"draft\"}" };
        var bm = BuilderWorld.Open(host, ride, true)!;
        Assert.Equal(WUXViewMode.Play, bm.GetViewMode());
        Assert.False(bm.IsWorkingOnDraft());
        Assert.True(bm.IsRideLoopedToStart());
        Assert.Same(bm.Pieces()[0], bm.GetSelectedInstance());
        Assert.Same(bm.endTrack, bm.GetCart()!.currentSegment);
        // A published ride was paid for, whatever its pieces say.
        Assert.Equal(0, WUXO.cashReservation);
        Assert.True(bm.Pieces().All(p => p.IsBuild() && p.IsPaid()));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// CartSeen is read as false before anything is built, so the later true can only come from the
    /// ride started here. The limit of 60 * 60 steps is one minute at 60 steps a second.
    /// </summary>
    [Fact]
    public void TheLoopTriggerInTheStationNoticesTheCartPassing()
    {
        using var host = OfflineHost.Create();
        using var w = new BuilderWorld(host);
        var trigger = EngineObject.FindObjectOfType<LoopTrigger>()!;
        Assert.Same(w.Bm, trigger.Builder);
        Assert.False(trigger.CartSeen);
        foreach (var id in BuilderWorld.ClosingSequence) w.Build(id);
        w.Bm.SwitchMode(WUXViewMode.Play);
        w.Bm.StartRidePlay();
        Assert.True(host.RunUntil(() => trigger.CartSeen, 60 * 60), "the cart never passed through the station");
    }
}
