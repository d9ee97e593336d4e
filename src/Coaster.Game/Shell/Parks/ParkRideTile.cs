using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Builder;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>A park's ride in the park list: its name, a loading mark until a ride is attached, and a press that rides it.</summary>
public sealed class ParkRideTile : Behaviour
{
    public const string LoadingChild = "@@loading@@";

#pragma warning disable IDE1006 // named as the framework's design names them
    public string section = "park";
    public Text? txtTitle;
    private GameObject? _loading;
    private WUXO_RIDE_REF? _ride;
#pragma warning restore IDE1006

    public WUXO_RIDE_REF? Ride => _ride;

    protected override void Awake() => _loading = transform.Find(LoadingChild)?.gameObject;

    public void AttachRide(WUXO_RIDE_REF ride)
    {
        _ride = ride;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (txtTitle != null) txtTitle.text = _ride?.name ?? "";
        _loading ??= transform.Find(LoadingChild)?.gameObject;
        _loading?.SetActive(_ride is null);
        if (GetComponent<Button>() is { } button) button.interactable = _ride?.data is not null;
    }

    /// <summary>Rides the park's ride in the builder's play mode; a tile without a ride has nothing to open.</summary>
    public void ClickRide()
    {
        if (_ride?.data is { } data) BuilderManager.OpenWUX(data, true, section);
    }

    public static readonly Vector2 Size = new(200, 120);

    public static ParkRideTile Create(Transform parent, string name = "RideTile")
    {
        var tile = Tile<ParkRideTile>.Create(parent, name, Size, UIStyle.PanelLight, nameof(ClickRide));
        var ride = tile.Component;
        ride.txtTitle = UIFactory.Label(tile.Background.transform, "", UIStyle.FontSize - 2, TextAnchor.MiddleCenter);
        ride.txtTitle.rectTransform.Stretch(10);
        ride.txtTitle.name = "RideName";
        ride.txtTitle.raycastTarget = false;
        var loading = UIFactory.Label(tile.Background.transform, "Loading...", UIStyle.FontSize - 4, TextAnchor.MiddleCenter, UIStyle.TextDim);
        loading.rectTransform.Stretch(10);
        loading.name = LoadingChild;
        loading.raycastTarget = false;
        return ride;
    }
}
