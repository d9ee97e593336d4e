using System.Collections;
using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Game.Builder;

/// <summary>Lays the bench ride once the builder has opened, downloads what it needs and starts the preview.</summary>
public sealed class BuilderBench : Behaviour
{
    public const string Scenery = "forest";
    public const int PropCount = 100;
    // Out, across, back and across again: a rectangle of straights closed by four right curves.
    private const int OutStraights = 8;
    private const int AcrossStraights = 9;

    /// <summary>The 40 pieces of the bench ride, from the station round to its entrance.</summary>
    public static IReadOnlyList<string> Pieces { get; } = BuildPieces();

    private static List<string> BuildPieces()
    {
        var list = new List<string>();
        list.AddRange(Enumerable.Repeat("straight", OutStraights));
        list.Add("curve_right");
        list.AddRange(Enumerable.Repeat("straight", AcrossStraights));
        list.Add("curve_right");
        list.AddRange(Enumerable.Repeat("straight", OutStraights + 2));
        list.Add("curve_right");
        list.AddRange(Enumerable.Repeat("straight", AcrossStraights));
        list.Add("curve_right");
        return list;
    }

    /// <summary>Props taken in turn from every pack of the catalogue, all paid for.</summary>
    public static List<WUXO_CONTENT_PROP> Props(int count)
    {
        var all = WUXO.contentDB.propPacks.Where(p => !p.sceneryBundle).SelectMany(p => p.props).ToList();
        return Enumerable.Range(0, count).Select(i =>
        {
            var p = all[i % all.Count];
            return new WUXO_CONTENT_PROP { propId = p.propId, title = p.title, icon = p.icon, price = p.price, ps = 1, packId = p.packId };
        }).ToList();
    }

    public bool IsRiding { get; private set; }

    /// <summary>The builder scene the bench rides in.</summary>
    public BuilderContext? context;

    /// <summary>Whether the bench still places the camera: until the player leaves its ride, whose views are then theirs.</summary>
    public bool IsChasing { get; private set; }

    // The bench watches the cart from behind and above rather than from its seat, so the picture
    // holds the cart and the props beside the track.
    protected override void LateUpdate()
    {
        if (!IsChasing) return;
        if (context?.Builder?.GetViewMode() != WUXViewMode.Preview)
        {
            IsChasing = false;
            return;
        }
        if (Camera.main is not { } cam || context.Cart is not { } cart) return;
        var forward = cart.transform.forward;
        forward.y = 0f;
        forward = forward.sqrMagnitude < 1e-4f ? Vector3.forward : forward.normalized;
        var eye = cart.transform.position - forward * 11f + Vector3.up * 5f;
        cam.transform.SetPositionAndRotation(eye, Quaternion.LookRotation(cart.transform.position + forward * 6f - eye));
    }

    protected override void Awake()
    {
        BuilderManager._rideData = new WUXO_RIDE_DATA { owner = qvCloud.CloudUserId() };
        // The player of a 40-piece ride of their own is past the first-ride tutorial.
        Preferences.SetInt(TutorialManager.DoneKey, 1);
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var bm = context?.Builder;
        var adm = context?.Downloads;
        if (bm == null || adm == null) yield break;
        while (bm.IsLoadingOrSaving()) yield return null;
        foreach (var id in Pieces)
        {
            if (bm.GetTrackTemplate(id) is not { } template || bm.AddTemplateInstance(template) is null || bm.CanBuildCurrentInstance() != "")
            {
                Debug.LogError("[bench] the bench ride could not lay " + id);
                yield break;
            }
            bm.BuildCurrentInstance(true);
        }
        var ride = new PersistentData { scenery = Scenery, props = Props(PropCount) };
        bool? ok = null;
        adm.DownloadRequiredAssets(ride, r => ok = r);
        // Off Wi-Fi (an offline run reads the shipped bundles) the bench says yes for the player.
        adm.ClickDownload();
        while (ok is null) yield return null;
        if (ok == false)
        {
            Debug.LogError("[bench] the bench ride's bundles did not load: " + adm.error);
            yield break;
        }
        bm.props = ride.props;
        bm.SetScenery(Scenery);
        // The ride starts once the intro card is gone, as a player's would: from then on the view shows the ride.
        while (UIWUXIntro.intoRunning) yield return null;
        bm.StartRidePreview();
        IsRiding = IsChasing = true;
    }
}
