using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Online;

namespace Coaster.Game.Widgets;

/// <summary>A listed ride's tile: its name and icon once a ride is attached, a loading mark until then.</summary>
public sealed class UIWUXTile : Behaviour
{
    public const string LoadingChild = "@@loading@@";

#pragma warning disable IDE1006 // named as the menus' design names them
    /// <summary>The listing's section text, handed to the builder.</summary>
    public string section = "";
    public Text? txtTitle;
    public Image? imgTile;
    /// <summary>The menu that opens the ride; the scene's when the builder left it out.</summary>
    public DashboardBase? menu;
    private GameObject? _loading;
    private WUXO_RIDE_REF? _ride;
    private Sprite? _icon;
#pragma warning restore IDE1006

    public WUXO_RIDE_REF? Ride => _ride;

    protected override void Awake()
    {
        _loading = transform.Find(LoadingChild)?.gameObject;
        UpdateUI();
    }

    public void AttachRide(WUXO_RIDE_REF ride)
    {
        _ride = ride;
        WUXO.GetRideIcon(ride, sprite => _icon = sprite, null);
        UpdateUI();
    }

    /// <summary>The loading mark shows exactly while no ride is attached; a tile without one cannot be pressed.</summary>
    public void UpdateUI()
    {
        _loading ??= transform.Find(LoadingChild)?.gameObject;
        _loading?.SetActive(_ride is null);
        if (GetComponent<Selectable>() is { } button) button.interactable = _ride is not null;
        if (_ride is null) return;
        if (txtTitle != null) txtTitle.text = _ride.name;
        if (imgTile != null) imgTile.sprite = GetTile();
    }

    public Sprite? GetTile() => _icon ?? imgTile?.sprite;

    public void ClickRide()
    {
        if (_ride is null) return;
        var target = menu != null ? menu : FindObjectOfType<DashboardBase>();
        target?.OpenWUX(_ride, section);
    }
}
