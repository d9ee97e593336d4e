using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// The controller of "explore" (a park search) and "ranking" (leaderboard mode: the best park scores and the most
/// followed parks, around the player where the player has a place).
/// </summary>
public sealed class UIExploreManager : DashboardBase
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public bool leaderboardMode;
    public InputField? inputSearch;
    public Button? buttonSearch;
    public GameObject? rootSearchingBusy;
    public GameObject? rootNoRank;
    public Image? buttonFollowers;
    public Image? buttonScore;
    /// <summary>Said when a search or a ranking found no park (our own line: an empty list alone would look like nothing happened).</summary>
    public GameObject? rootNoResults;
    private UIParkRideList? _parkRides;
    private bool _loading;
#pragma warning restore IDE1006

    public const string RankingsFailed = "Failed to load online rankings";
    /// <summary>Where the list around the player is scrolled to, so the player's park sits near the middle.</summary>
    public const float AroundPlayerScroll = 0.53f;
    /// <summary>The chosen tab in the UI's blue, the other white; the label keeps readable on either.</summary>
    public static readonly Color TabOn = UIStyle.Accent, TabOff = Color.white;
    private static readonly Color _inkOnWhite = new(0.08f, 0.1f, 0.14f);

    public bool Loading => _loading;

    protected override void Start()
    {
        if (WUXO.following is null) WUXO.RefreshFollowingList(null, null);
        _parkRides = FindObjectOfType<UIParkRideList>();
        rootSearchingBusy?.SetActive(false);
        rootNoRank?.SetActive(false);
        rootNoResults?.SetActive(false);
        if (leaderboardMode) LoadBestScores();
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(GameActions.Escape))
        {
            CloseExplorer();
            return;
        }
        if (!leaderboardMode) return;
        SetInteractable(buttonFollowers, !_loading);
        SetInteractable(buttonScore, !_loading);
    }

    public void ClickSearch()
    {
        if (Shown(rootSearchingBusy)) return;
        _parkRides?.Hide();
        rootNoResults?.SetActive(false);
        rootSearchingBusy?.SetActive(true);
        WUXO.SearchParks(inputSearch?.text ?? "", parks =>
        {
            rootSearchingBusy?.SetActive(false);
            rootNoResults?.SetActive(parks.parks.Count == 0);
            _parkRides?.LoadParks(parks);
        }, _ => rootSearchingBusy?.SetActive(false));
    }

    /// <summary>Searches for a query typed for the player, such as "@top".</summary>
    public void DoSpecialSearch(string query)
    {
        if (inputSearch != null) inputSearch.text = query;
        ClickSearch();
    }

    public void ClickTopScores() => LoadBestScores();

    public void ClickMostFollowers() => LoadMostFollowers();

    public void CloseExplorer() => SceneManager.LoadScene(SceneNames.Menu);

    public void LoadBestScores()
    {
        Tint(buttonFollowers, TabOff);
        Tint(buttonScore, TabOn);
        _parkRides?.Hide();
        rootNoResults?.SetActive(false);
        rootSearchingBusy?.SetActive(true);
        _loading = true;
        WUXO.GetTopParksPlayerView(parks =>
        {
            if (parks.parks.Count > 0)
            {
                Loaded(parks, scroll: true);
                return;
            }
            // No rank yet: the top of the ranking instead of the view around the player.
            rootNoRank?.SetActive(true);
            WUXO.SearchParks("@top", top => Loaded(top, scroll: false), OnRankingFailed);
        }, OnRankingFailed);
    }

    public void LoadMostFollowers()
    {
        Tint(buttonFollowers, TabOn);
        Tint(buttonScore, TabOff);
        _loading = true;
        _parkRides?.Hide();
        // The notice is about the score ranking; it would mislead under the other tab.
        rootNoRank?.SetActive(false);
        rootNoResults?.SetActive(false);
        rootSearchingBusy?.SetActive(true);
        WUXO.UpdateFollowersRanking(count =>
        {
            if (count <= 0) WUXO.GetMostFollowers(parks => Loaded(parks, scroll: false), OnRankingFailed);
            else WUXO.GetMostFollowersPlayerView(parks => Loaded(parks, scroll: true), OnRankingFailed);
        }, OnRankingFailed);
    }

    internal void Loaded(WUXO_PARK_LIST parks, bool scroll)
    {
        // The screen may have been left while the list was on its way.
        if (this == null) return;
        rootSearchingBusy?.SetActive(false);
        rootNoResults?.SetActive(parks.parks.Count == 0);
        _parkRides?.LoadParks(parks);
        _loading = false;
        if (scroll) StartCoroutine(ScrollToPlayer());
    }

    /// <summary>After the next layout, when the list's width includes the new tiles.</summary>
    private IEnumerator ScrollToPlayer()
    {
        yield return null;
        if (ParkScroll() is { } view) view.horizontalNormalizedPosition = AroundPlayerScroll;
    }

    internal ScrollRect? ParkScroll() =>
        _parkRides?.parkTemplate != null ? _parkRides.parkTemplate.transform.parent?.GetComponentInParent<ScrollRect>() : null;

    private void OnRankingFailed(WUXO_ERROR _)
    {
        rootSearchingBusy?.SetActive(false);
        _loading = false;
        UIUtil.ShowToastMessage(RankingsFailed);
    }

    private static void Tint(Image? tab, Color color)
    {
        if (tab == null) return;
        tab.color = color;
        if (tab.GetComponentInChildren<Text>() is { } label) label.color = color == TabOff ? _inkOnWhite : UIStyle.TextColor;
    }

    private static void SetInteractable(Image? tab, bool on)
    {
        if (tab != null && tab.GetComponent<Button>() is { } button) button.interactable = on;
    }

    private static bool Shown(GameObject? go) => go != null && go.activeSelf;
}
