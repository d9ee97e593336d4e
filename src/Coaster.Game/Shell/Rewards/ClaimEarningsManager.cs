/*
 * Walks through a list of ride earnings, one claim request per entry. Activate stores the list and
 * shows entry 0; each successful ClickClaimEarnings moves the index on and shows the next entry,
 * or calls Done after the last. Done closes the panel and tells RewardsManager, which starts the
 * next stage.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// The claim panel: one ride's earnings at a time (views, likes, totals), claimed with the ride service in turn.
/// The first claim of a visit updates the rankings; a failure ends the stage with the rest unclaimed.
/// </summary>
public sealed class ClaimEarningsManager : Behaviour
{
    /// <summary>
    /// Used only for the per-row figures: 30 views plus 5 extra show 1750 cash and 70 XP, and 4
    /// likes show 40 XP. The totals come from the record's own cash and xp.
    /// </summary>
    public const int CashPerView = 50, XpPerView = 2, XpPerLike = 10;

#pragma warning disable IDE1006 // named as the scene's design names them
    public GameObject? rootUI;
    public Text? txtViewCount, txtViewCash, txtViewXp, txtLikeCount, txtLikeXp, txtTotalCash, txtTotalXp;
    public Text? txtCommintButton;
    public Text? txtRideTitle;
    public Button? butClaim;
    public GameObject? loading;
#pragma warning restore IDE1006

    private WUXO_EARNINGS_LIST? _earnings;
    /// <summary>
    /// Entry on show, from 0; it equals the list's count once the last one is claimed.
    /// </summary>
    private int _earningNdx;
    private RewardsManager? _rm;

    public int EarningIndex => _earningNdx;

    protected override void Awake()
    {
        rootUI?.SetActive(false);
        loading?.SetActive(false);
    }

    public void Activate(RewardsManager rm, WUXO_EARNINGS_LIST earnings)
    {
        _rm = rm;
        _earnings = earnings;
        _earningNdx = 0;
        // Nothing opens and Done is not called, so the caller must handle an empty list itself, as
        // RewardsManager.Start does.
        if (earnings.rewards.Count == 0) return;
        if (rootUI != null) rm.Open(rootUI);
        Fill(0);
    }

    private void Fill(int i)
    {
        var e = _earnings!.rewards[i];
        int views = e.views + e.views_extra, likes = e.favs + e.favs_extra;
        Set(txtViewCount, views);
        Set(txtViewCash, views * CashPerView);
        Set(txtViewXp, views * XpPerView);
        Set(txtLikeCount, likes);
        Set(txtLikeXp, likes * XpPerLike);
        Set(txtTotalCash, e.cash);
        Set(txtTotalXp, e.xp);
        if (txtCommintButton != null) txtCommintButton.text = e.cash <= 0 && e.xp <= 0 ? "CONTINUE" : "CLAIM";
        if (txtRideTitle != null)
        {
            int count = _earnings.rewards.Count;
            string title = e.rideRef?.name ?? "";
            // The counter is one-based and left out for a single ride: i = 1 of 3 gives " [2/3]".
            txtRideTitle.text = count >= 2 ? title + " [" + (i + 1) + "/" + count + "]" : title;
        }
    }

    private static void Set(Text? text, int value)
    {
        if (text != null) text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The claim button: claims the entry shown, also one that earns nothing.</summary>
    public void ClickClaimEarnings()
    {
        if (_earnings is null || _earningNdx >= _earnings.rewards.Count) return;
        loading?.SetActive(true);
        // Keeps a second click from claiming the same entry while the request runs; both callbacks
        // enable it again.
        if (butClaim != null) butClaim.interactable = false;
        int i = _earningNdx;
        WUXO.ClaimEarning(_earnings.rewards[i], info =>
        {
            // Index 0 succeeds once per Activate, so the rankings are updated once per list, not
            // per ride.
            if (i == 0) UpdateRankings(_earnings);
            _earningNdx = i + 1;
            if (_earningNdx < _earnings.rewards.Count) Fill(_earningNdx);
            else Done();
            loading?.SetActive(false);
            if (butClaim != null) butClaim.interactable = true;
            // Comes after Fill or Done, so the notice is raised once the next entry or stage has
            // been set up.
            if (info.levelUps > 0) _rm?.NotifyLevelUp(info);
        }, _ =>
        {
            // The rest of the list waits for the next visit; the wheel comes all the same.
            loading?.SetActive(false);
            if (butClaim != null) butClaim.interactable = true;
            Done();
        });
    }

    private void Done()
    {
        if (rootUI != null)
        {
            // Closed through the manager so the panel also leaves its panel stack, and before the
            // next stage opens.
            if (_rm != null) _rm.Close(rootUI);
            else rootUI.SetActive(false);
        }
        _rm?.OnClaimEarningsDone();
    }

    private static void UpdateRankings(WUXO_EARNINGS_LIST earnings)
    {
        void Park()
        {
            // A park without a name is not sent to the ranking.
            if (WUXO.GetParkName().Length > 0) WUXO.UpdateParkRanking(earnings, null, null);
        }
        // The park ranking follows the followers ranking whether that succeeds or fails; the claim
        // stage waits for neither.
        WUXO.UpdateFollowersRanking(_ => Park(), _ => Park());
    }
}
