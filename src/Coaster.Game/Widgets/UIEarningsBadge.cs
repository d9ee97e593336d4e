using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>
/// Counts down to the park's next collectable earnings and, once they can be collected, offers collecting them
/// through the scene's menu. It shows only for a player with a published ride that is listed.
/// </summary>
public sealed class UIEarningsBadge : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public GameObject? root;
    public Text? txtNext;
    public Button? buttonConnect;
    internal float _timeNext;
    private DashboardBase? _dashboard;
    private bool _badgeWasActive;
#pragma warning restore IDE1006

    public const string Offline = "OFFLINE";

    private Pulse? Animation => buttonConnect != null ? buttonConnect.GetComponent<Pulse>() : null;

    protected override void Start() => StartCoroutine(Collector());

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _badgeWasActive = root != null && root.activeSelf;
            root?.SetActive(false);
            // The time is asked afresh on resume; a routine still waiting for rides would ask twice.
            StopAllCoroutines();
        }
        else StartCoroutine(Collector());
    }

    private IEnumerator Collector()
    {
        _dashboard = FindObjectOfType<DashboardBase>();
        root?.SetActive(false);
        _timeNext = 0;
        yield return new WaitForEndOfFrame();
        if (!_badgeWasActive)
        {
            while (_dashboard == null || _dashboard.GetLoadedUserRidesCount() < 1) yield return null;
            var rides = _dashboard.GetLoadedUserRides()?.rides ?? [];
            if (!rides.Any(r => r.data is { } d && d.jsonData.Length > 0 && d.allowListing)) yield break;
        }
        WUXO.GetTimeToNextCollectableEarnings(seconds =>
        {
            _timeNext = seconds;
            root?.SetActive(true);
        }, error => Debug.LogWarning("Earnings badge: " + error.error));
    }

    protected override void Update()
    {
        if (root == null || !root.activeSelf) return;
        var pulse = Animation;
        if (WUXO.IsOffline())
        {
            if (txtNext != null)
            {
                txtNext.gameObject.SetActive(true);
                txtNext.text = Offline;
            }
            if (pulse != null) pulse.enabled = false;
            if (buttonConnect != null) buttonConnect.interactable = false;
            return;
        }
        _timeNext -= Time.unscaledDeltaTime;
        if (_timeNext > 0)
        {
            if (txtNext != null)
            {
                txtNext.gameObject.SetActive(true);
                txtNext.text = "COLLECT IN: " + FormatUtil.FormatTime(_timeNext);
            }
            if (pulse != null) pulse.enabled = false;
        }
        else
        {
            _timeNext = 0;
            txtNext?.gameObject.SetActive(false);
            if (pulse != null) pulse.enabled = true;
        }
        if (buttonConnect != null) buttonConnect.interactable = _timeNext <= 0;
    }

    public void ClickCollect() => _dashboard?.CollectEarnings();

    /// <summary>
    /// The badge in a menu: a panel with the count-down over a collect button, placed by the caller (it asks its layout
    /// for its size), hidden until a qualifying ride is found.
    /// </summary>
    public static UIEarningsBadge Create(Transform parent, string name = "EarningsBadge")
    {
        var holder = UIFactory.Element(name, parent, UILayout.TopLeft, Vector2.zero, new Vector2(260, 116)).Prefer(260, 116);
        var badge = holder.gameObject.AddComponent<UIEarningsBadge>();
        var panel = UIFactory.Panel(holder, "Badge", UILayout.TopLeft, Vector2.zero, Vector2.zero, UIStyle.PanelColor);
        panel.rectTransform.Stretch();
        badge.root = panel.gameObject;
        var column = UILayout.Column(panel.transform, 4, new RectOffset(12, 12, 8, 10), TextAnchor.UpperCenter);
        UILayout.Label(column, "PARK EARNINGS", UIStyle.FontSize - 6, UIStyle.TextDim, TextAnchor.MiddleCenter);
        badge.txtNext = UILayout.Label(column, "", UIStyle.FontSize - 4, UIStyle.TextColor, TextAnchor.MiddleCenter);
        badge.txtNext.name = "EarningsNext";
        var button = UILayout.Button(column, "COLLECT", badge.ClickCollect, CurrencyScreens.CashColor);
        button.name = "CollectEarnings";
        button.gameObject.AddComponent<Pulse>().enabled = false;
        badge.buttonConnect = button;
        panel.gameObject.SetActive(false);
        return badge;
    }
}
