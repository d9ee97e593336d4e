using System.Collections;
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell.Tillwright;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>
/// The rewards scene's stages, in order: the claim panel (each ride's earnings in turn), the bonus wheel, the
/// extra-cash video, then back to "menu". A level-up notice can show over any of them for 3 s of real time.
/// </summary>
public sealed class RewardsManager : Behaviour
{
    /// <summary>Real seconds the level-up notice stays.</summary>
    public const float LevelUpSeconds = 3f;

#pragma warning disable IDE1006 // named as the scene's design names them
    public GameObject? loading;
    public GameObject? background;
    public GameObject? roolLevelUp;
    public Text? txtLevelUpReward;
    public Text? txtLevel;
    public UICurrencyManager? currencyManager;
    // The stages, handed by the scene's builder.
    public ClaimEarningsManager? claimEarnings;
    public UIManager? wheelScreen;
    public ClaimExtraCashReward? extraCash;
    /// <summary>The scene's panels: each stage opens on them, so Back reaches the top one only.</summary>
    public PanelStack? panels;

    /// <summary>The earnings the menus gathered, kept until the next hand-over replaces them.</summary>
    public static WUXO_EARNINGS_LIST? p_earnings
    {
        get => Engine.Engine.Current.Services.Find<HandOver>()?.Earnings;
        set => Engine.Engine.Current.Services.AddIfMissing(static () => new HandOver()).Earnings = value;
    }
#pragma warning restore IDE1006

    private sealed class HandOver
    {
        public WUXO_EARNINGS_LIST? Earnings;
    }

    /// <summary>Keeps the list and loads "rewards" in the background: the only way into the scene.</summary>
    public static void OpenClaimEarnings(WUXO_EARNINGS_LIST earnings)
    {
        p_earnings = earnings;
        SceneManager.LoadSceneAsync(SceneNames.Rewards);
    }

    protected override void Start()
    {
        // The menus signed in already; a scene opened on its own shows the wallet once this answers.
        WUXO.SignIn(null, null);
        // An empty list has nothing to claim: straight to the wheel, as with none pending.
        if (p_earnings is { rewards.Count: > 0 } earnings)
        {
            qvPoki.HappyTime(1);
            claimEarnings?.Activate(this, earnings);
        }
        else
        {
            qvPoki.HappyTime(0.5f);
            background?.SetActive(false);
            wheelScreen?.Activate(this);
        }
    }

    public void NotifyLevelUp(WUXO_CLAIM_INFO info) => ShowLevelUp(info.totalDiamonds);

    /// <summary>The notice with the reward the level table gives the current level.</summary>
    public void NotifyLevelUp() => ShowLevelUp(WUXO.GetLevelUpReward(WUXO.xpLevel));

    private void ShowLevelUp(int reward)
    {
        if (txtLevel != null) txtLevel.text = WUXO.xpLevel.ToString(CultureInfo.InvariantCulture);
        if (txtLevelUpReward != null) txtLevelUpReward.text = reward.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(LevelUpFor3Seconds());
    }

    // Overlapping notices each run their own wait; the first to end hides the panel.
    private IEnumerator LevelUpFor3Seconds()
    {
        if (roolLevelUp != null)
        {
            roolLevelUp.transform.SetAsLastSibling();
            roolLevelUp.SetActive(true);
        }
        yield return new WaitForSecondsRealtime(LevelUpSeconds);
        roolLevelUp?.SetActive(false);
    }

    public void OnClaimEarningsDone()
    {
        background?.SetActive(false);
        wheelScreen?.Activate(this);
    }

    public void OnClaimBonusDone()
    {
        background?.SetActive(true);
        extraCash?.Activate(this);
    }

    public void OnClaimExtraCashDone()
    {
        Debug.Log($"rewards: done; cash {FormatUtil.FormatNumber(WUXO.cashAmount)}, crowns {FormatUtil.FormatNumber(WUXO.diamondAmount)}, level {WUXO.xpLevel}");
        ActivateLoading(true);
        SceneManager.LoadSceneAsync(SceneNames.Menu);
    }

    /// <summary>Shows or hides the loading indicator over the background; the currency bar hides while loading.</summary>
    public void ActivateLoading(bool active)
    {
        loading?.transform.SetAsLastSibling();
        loading?.SetActive(active);
        background?.SetActive(true);
        currencyManager?.gameObject.SetActive(!active);
    }

    /// <summary>Shows a stage's panel on the scene's panels; Back while it is on top does <paramref name="onBack"/> (nothing when none).</summary>
    public void Open(GameObject panel, Action? onBack = null)
    {
        if (panels == null) panel.SetActive(true);
        else if (!panels.Contains(panel)) panels.Push(panel, onBack: onBack ?? (static () => { }));
    }

    public void Close(GameObject panel)
    {
        if (panels != null && panels.Contains(panel)) panels.Close(panel);
        else panel.SetActive(false);
    }
}
