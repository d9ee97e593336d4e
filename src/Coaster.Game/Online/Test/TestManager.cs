/*
 * Drives the ride service by hand: the click handlers call WUXO operations and put answers or
 * error texts into the status text. They share two selections, the id in the input and the ride
 * held in _ride, and these can point to different rides. A ride must be added or fetched before it
 * can be rebuilt, redrafted or made a favourite. Collecting earnings stores a list that the claim
 * handler then works through one reward at a time, while Update redraws the wallet figures from
 * WUXO's local state.
 */
using System.Globalization;
using System.Text;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Online.Test;

/// <summary>
/// The developers' console for the ride service: one handler per operation, a status text with each answer, the
/// wallet read-out and a pager through gathered earnings. Only the console scene uses it.
/// </summary>
public sealed class TestManager : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public Text? textStatus;
    public Text? textCash;
    public Text? textDiamonds;
    public Text? textXP;
    public Text? textLevel;
    public Text? textLevelUpAt;
    public Text? textEarningsInfo;
    public GameObject? rootEarnings;
    public InputField? input;
#pragma warning restore IDE1006

    /// <summary>
    /// Replaced by each add, fetch, build or draft save that succeeds. List answers fill only the
    /// input, so listing rides leaves this one as it was.
    /// </summary>
    private WUXO_RIDE_DATA? _ride;
    private WUXO_EARNINGS_LIST? _earnings;
    /// <summary>
    /// Zero-based place of the next reward to claim; it equals the reward count once the last one
    /// is claimed, so readers check the range first.
    /// </summary>
    private int _earningNdx;

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Empty without an input field, which makes the handlers that need an id return without a
    /// call.
    /// </summary>
    private string Id => input == null ? "" : input.text;

    protected override void Start() => SetStatus("-");

    protected override void Update()
    {
        if (Input.GetButtonDown(GameActions.Cancel)) Application.Quit();
        // Shows the balance less reservations, so it can fall below zero: 500 cash with 10,000
        // reserved reads -9500.
        if (textCash != null) textCash.text = "CASH: " + Num(WUXO.cashAmountAvailable);
        if (textDiamonds != null) textDiamonds.text = "DIAMONDS: " + Num(WUXO.diamondAmount);
        // Reads -1 until a level table with an entry for the current level is loaded; the level-up
        // span below also reads -1 at the last level.
        if (textXP != null) textXP.text = "XP: " + Num(WUXO.xpRelative);
        if (textLevel != null) textLevel.text = "LEVEL: " + Num(WUXO.xpLevel);
        if (textLevelUpAt != null) textLevelUpAt.text = "(Level Up: " + Num(WUXO.xpRelativeRequired) + ")";
    }

    public void SetStatus(string s)
    {
        if (textStatus != null) textStatus.text = s;
    }

    private void Failed(WUXO_ERROR e) => SetStatus(e.error);

    // A list answer puts its first ride's id into an empty input, so the next button can act on it.
    private void FillInput(WUXO_RIDE_LIST list)
    {
        // An id already in the input is kept, so a later list never replaces what the tester
        // chose.
        if (input != null && input.text.Length == 0 && list.rides.Count > 0) input.text = list.rides[0].rideDataId;
    }

    /// <summary>
    /// An empty list blanks the status and leaves the input alone.
    /// </summary>
    private void ShowList(WUXO_RIDE_LIST list, Func<WUXO_RIDE_REF, string> line)
    {
        var sb = new StringBuilder();
        foreach (var r in list.rides) sb.Append(line(r));
        SetStatus(sb.ToString());
        FillInput(list);
    }

    private void ShowRide(WUXO_RIDE_DATA ride)
    {
        _ride = ride;
        SetStatus(ride.name + "\n" + "Draft: " + ride.jsonDataDraft + "\n" + "Build: " + ride.jsonData + "\n");
    }

    public void ClickSignIn() => WUXO.SignIn(() => SetStatus("SignIn succeeded"), Failed);

    public void ClickRefreshLics() => WUXO.RefreshContentLicenses(() =>
    {
        var sb = new StringBuilder("Licenses:\n");
        // Licences not loaded read as null; the status then shows the heading alone.
        foreach (var id in WUXO.contentLicenses?.Keys ?? Enumerable.Empty<string>()) sb.Append(id).Append('\n');
        SetStatus(sb.ToString());
    }, _ => SetStatus("Failed to fetch licenses"));

    public void ClickAddRide(bool build)
    {
        var ride = CreateRandomRide(build);
        // Keeps the stored ride rather than the one sent, so later updates work on the record and
        // id the service answered with.
        void Done(WUXO_RIDE_DATA stored)
        {
            _ride = stored;
            SetStatus((build ? "Ride Build (" : "Ride Draft Saved (") + stored.rideDataId + ")");
            if (input != null && input.text.Length == 0) input.text = stored.rideDataId;
        }
        if (build) WUXO.BuildRide(ride, ride.jsonData, Done, Failed);
        else WUXO.SaveRideDraft(ride, ride.jsonDataDraft, Done, Failed);
    }

    public void ClickGetNewRides() => WUXO.GetRidesNew(l => ShowList(l, r => r.name + "\n"), Failed);

    public void ClickGetValuableRides() => WUXO.GetRidesMostValuable(l => ShowList(l, r => r.name + "\n"), Failed);

    public void ClickGetMostViewedRides() =>
        WUXO.GetRidesMostViewed(l => ShowList(l, r => r.name + " (" + Num(r.listingData.views) + ")\n"), Failed);

    public void ClickGetTopRides() =>
        WUXO.GetRidesTop(l => ShowList(l, r => r.name + " (" + Num(r.listingData.score) + ")\n"), Failed);

    private static string IdLine(WUXO_RIDE_REF r) => r.name + "(" + r.rideDataId + "); ";

    /// <summary>
    /// When the fetch fails, the rides cached on the device are listed instead of the error, and
    /// the first can still fill the input.
    /// </summary>
    public void ClickGetUserRides() => WUXO.GetRidesUserOwned(true, l => ShowList(l, IdLine), _ =>
    {
        var cached = WUXO.GetCachedDraftRides(false);
        var sb = new StringBuilder("Server fetched failed. Cached rides:\n");
        foreach (var r in cached.rides) sb.Append(IdLine(r));
        SetStatus(sb.ToString());
        FillInput(cached);
    });

    public void ClickGetCachedRides() => ShowList(WUXO.GetCachedDraftRides(false), IdLine);

    /// <summary>
    /// Selects the ride without showing its documents; ClickGetRideData selects it too and prints
    /// both.
    /// </summary>
    public void ClickGetRide()
    {
        if (Id.Length == 0) return;
        WUXO.GetRideData(Id, r =>
        {
            _ride = r;
            SetStatus("Ride fetched");
        }, Failed);
    }

    public void ClickGetRideData()
    {
        if (Id.Length == 0) return;
        WUXO.GetRideDataResolved(Id, ShowRide, Failed);
    }

    /// <summary>
    /// A draw of 42 gives "{ data: 42 }"; the changing number lets the tester see in ShowRide's
    /// output that the document was replaced.
    /// </summary>
    private static string RandomDocument() => "{ data: " + Num(GameRandom.Range(1, 1000000)) + " }";

    public void ClickBuildUpdate()
    {
        if (_ride is null) return;
        // Reserves no cash, unlike adding a built ride. ShowRide then makes the answered ride the
        // current one for the next update.
        WUXO.BuildRide(_ride, RandomDocument(), ShowRide, Failed);
    }

    public void ClickSaveDraft()
    {
        if (_ride is null) return;
        WUXO.SaveRideDraft(_ride, RandomDocument(), ShowRide, Failed);
    }

    public void ClickPostView()
    {
        if (Id.Length == 0) return;
        WUXO.PostRideView(Id, false, () => SetStatus("View posted"), Failed);
    }

    public void ClickAddFav()
    {
        // Adding needs the whole ride, so it uses _ride; removing needs only an id and uses the
        // input.
        if (_ride is null) return;
        WUXO.AddRideToFavs(_ride, () => SetStatus("Fav added"), Failed);
    }

    public void ClickRemoveFav()
    {
        if (Id.Length == 0) return;
        WUXO.RemoveRideFromFavs(Id, () => SetStatus("Fav removed"), Failed);
    }

    public void ClickGetRTStats()
    {
        if (Id.Length == 0) return;
        WUXO.GetRideDataRTStats(Id, s => SetStatus(string.Create(CultureInfo.InvariantCulture,
            $"Total views: {s.viewsTotal}\nFav views: {s.viewsFav}\nFavs: {s.favs}")), Failed);
    }

    public void ClickTimeToEarnings() =>
        WUXO.GetTimeToNextCollectableEarnings(s => SetStatus("Time to next collect: \n" + s.ToString(CultureInfo.InvariantCulture)), Failed);

    public void ClickCollectEarnings() => WUXO.GatherEarning(list =>
    {
        _earnings = list;
        _earningNdx = 0;
        // An empty answer still replaces the old list, but leaves the panel and status untouched.
        if (list.rewards.Count == 0) return;
        if (rootEarnings != null) rootEarnings.SetActive(true);
        UpdateEarningsUI();
    }, Failed);

    public void ClickClaimEarnings()
    {
        if (_earnings is null || _earningNdx < 0 || _earningNdx >= _earnings.rewards.Count) return;
        WUXO.ClaimEarning(_earnings.rewards[_earningNdx], _ =>
        {
            // Moves on only after a successful claim: with three rewards the index goes 0, 1, 2,
            // and at 3 the panel closes. A failed claim also closes the panel but keeps the index,
            // so the same reward is claimed next.
            _earningNdx++;
            if (_earningNdx < _earnings.rewards.Count) UpdateEarningsUI();
            else if (rootEarnings != null) rootEarnings.SetActive(false);
        }, e =>
        {
            SetStatus(e.error);
            if (rootEarnings != null) rootEarnings.SetActive(false);
        });
    }

    /// <summary>A ride named at random with a random value and score; a built one reserves 10,000 cash for its publish.</summary>
    public WUXO_RIDE_DATA CreateRandomRide(bool buildVersion)
    {
        var ride = new WUXO_RIDE_DATA
        {
            name = "My Ride " + Num(GameRandom.Range(1, 100000)),
            rideValue = GameRandom.Range(100, 3000),
            rideScore = GameRandom.Range(100, 3000),
        };
        if (buildVersion)
        {
            ride.jsonData = "{}";
            // Reserved before the ride goes to BuildRide, so the cash read-out already counts it
            // while the publish is pending.
            WUXO.ReserveCash(10000);
        }
        else
        {
            ride.jsonDataDraft = "{}";
        }
        return ride;
    }

    public void UpdateEarningsUI()
    {
        // The index may stand one past the last reward after the final claim, so it is checked
        // before the lookup.
        if (textEarningsInfo == null || _earnings is null || _earningNdx >= _earnings.rewards.Count) return;
        var e = _earnings.rewards[_earningNdx];
        // The page number is one-based: index 0 of three rewards shows "1/3".
        textEarningsInfo.text = Num(_earningNdx + 1) + "/" + Num(_earnings.rewards.Count) + "\n"
            + (e.rideRef?.name ?? "") + "\n"
            + "views: " + Num(e.views) + "\n"
            + "favs: " + Num(e.favs) + "\n"
            + "xp: " + Num(e.xp) + "\n"
            + "cash reward: " + Num(e.cash) + "\n";
    }
}
