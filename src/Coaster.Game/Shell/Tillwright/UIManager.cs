using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>
/// The wheel's screen: the free spin button, the skins of every theme, and the prize's booking with the ride
/// service once the wheel stops; 3 s of real time later it hides the wheel and hands over to the rewards scene.
/// </summary>
public sealed class UIManager : Behaviour
{
    public const string ChunkFolder = "Skins/Chunk", DotFolder = "Skins/Dot", BorderFolder = "Skins/Border", ArrowFolder = "Skins/BgArrow";
    /// <summary>Real seconds between the prize's booking and the hand-over.</summary>
    public const float ReturnDelay = 3f;

#pragma warning disable IDE1006 // named as the wheel's design names them
    public GameObject? rootUI;
    public GameObject? rootWheel;
    public GameObject? loading;
    public TurnType spinTurnType = TurnType.FreeOnly;
    /// <summary>The skins of all themes, indexed by <see cref="WheelTheme"/>.</summary>
    public Sprite[] chunkSp = [], dotSp = [], circleBorderSp = [], arrowSp = [];
    public Button? spinBtnFree, spinBtnPaid;
    public SpinWheel? wheel;
#pragma warning restore IDE1006

    private RewardsManager? _rm;

    /// <summary>Set while the prize is being booked or the hand-over waits.</summary>
    public bool Paying { get; private set; }

    protected override void Awake()
    {
        chunkSp = Resources.LoadAll<Sprite>(ChunkFolder);
        dotSp = Resources.LoadAll<Sprite>(DotFolder);
        circleBorderSp = Resources.LoadAll<Sprite>(BorderFolder);
        arrowSp = Resources.LoadAll<Sprite>(ArrowFolder);
        SetTurnType();
        ActivateFreeSpin();
        spinBtnFree?.onClick.AddListener(OnClickFreeSpin);
    }

    /// <summary>Keeps the rewards controller and shows the wheel screen.</summary>
    public void Activate(RewardsManager rm)
    {
        _rm = rm;
        rootWheel?.SetActive(true);
        if (rootUI != null) rm.Open(rootUI);
    }

    public void OnClickFreeSpin()
    {
        if (spinBtnFree != null) spinBtnFree.interactable = false;
        wheel?.StartSpin();
    }

    public void OnClickPaidSpin() { }

    public bool IsPaidTurnPossible() => false;

    public void SetTurnType() => spinTurnType = TurnType.FreeOnly;

    public void ManipulateCoins(int amount) { }

    public void ActivateFreeSpin()
    {
        if (spinBtnFree != null)
        {
            spinBtnFree.gameObject.SetActive(true);
            spinBtnFree.interactable = true;
        }
        spinBtnPaid?.gameObject.SetActive(false);
    }

    /// <summary>The wheel stopped: books the prize under the pointer (nothing for an empty slot or a kind that pays nothing), then hands over.</summary>
    public void SpinCompleted()
    {
        Paying = true;
        spinBtnFree?.gameObject.SetActive(false);
        int selected = wheel?.SelectedReward ?? 0;
        var item = (wheel?.setup ?? SpinWheelSetup.instance).Prize(selected);
        loading?.SetActive(true);
        int amount = item?.rewardQuantity ?? 0;
        Debug.Log(item is null ? $"bonus wheel: slice {selected} is empty" : $"bonus wheel: slice {selected}, {item.rewardType} {amount}");
        // An empty slot or an amount of nothing books nothing; the hand-over comes all the same.
        RewardType? kind = amount > 0 ? item!.rewardType : null;
        switch (kind)
        {
            case RewardType.Coin:
                WUXO.IssueBonus(amount, 0, 0, _ => Return(), _ => Return());
                break;
            case RewardType.Diamond:
                WUXO.IssueBonus(0, amount, 0, _ => Return(), _ => Return());
                break;
            case RewardType.Time:
                WUXO.IssueBonus(0, 0, amount, info =>
                {
                    if (info.levelUps > 0) _rm?.NotifyLevelUp(info);
                    Return();
                }, _ => Return());
                break;
            default:
                Return();
                break;
        }
    }

    private void Return() => StartCoroutine(ReturnLater());

    private IEnumerator ReturnLater()
    {
        yield return new WaitForSecondsRealtime(ReturnDelay);
        loading?.SetActive(false);
        rootWheel?.SetActive(false);
        if (rootUI != null)
        {
            if (_rm != null) _rm.Close(rootUI);
            else rootUI.SetActive(false);
        }
        Paying = false;
        _rm?.OnClaimBonusDone();
    }
}
