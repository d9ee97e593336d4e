using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>
/// The speed readout in a corner while the ride is under way: shown once the car runs faster than
/// <see cref="ShowAbove"/>, hidden again when it slows into the station.
/// </summary>
public sealed class RideHud : Behaviour
{
    public const string ElementName = "RideHud";
    /// <summary>Metres per second above which the readout shows, and below which it hides again.</summary>
    public const float ShowAbove = 8f, HideBelow = 3f;

#pragma warning disable IDE1006 // the scene's fields
    public Transform? car;
    public GameObject? root;
    public Text? label;
#pragma warning restore IDE1006

    [NonSerialized] private Vector3 _last;
    [NonSerialized] private bool _started;
    [NonSerialized] private float _speed;
    [NonSerialized] private int _shown = -1;

    public float speed => _speed;

    protected override void Start()
    {
        if (root != null) root.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (car == null || root == null) return;
        var at = car.position;
        float dt = Time.deltaTime;
        if (_started && dt > 0f) _speed = Mathx.Lerp(_speed, (at - _last).magnitude / dt, 0.2f);
        _started = true;
        _last = at;
        if (!root.activeSelf && _speed > ShowAbove) root.SetActive(true);
        else if (root.activeSelf && _speed < HideBelow) root.SetActive(false);
        // The text is laid out again only when the figure changes.
        int kmh = (int)MathF.Round(_speed * 3.6f);
        if (root.activeSelf && label != null && kmh != _shown)
        {
            _shown = kmh;
            label.text = string.Format(CultureInfo.InvariantCulture, "{0} km/h", kmh);
        }
    }

    /// <summary>The readout in the top-right corner of <paramref name="ui"/>, following <paramref name="car"/>.</summary>
    public static RideHud Build(RectTransform ui, Transform car)
    {
        var panel = UILayout.Row(ui, 0, new RectOffset(12, 12, 4, 4), TextAnchor.MiddleCenter, name: ElementName);
        panel.Place(UILayout.TopRight, new Vector2(-16, -16), new Vector2(180, 48));
        var back = panel.gameObject.AddComponent<Image>();
        back.color = new Color(0.05f, 0.06f, 0.09f, 0.7f);
        back.raycastTarget = false;
        // On the car, which stays active while the readout hides.
        var hud = car.gameObject.AddComponent<RideHud>();
        hud.car = car;
        hud.root = panel.gameObject;
        hud.label = UILayout.Label(panel, "", UIStyle.FontSize, align: TextAnchor.MiddleCenter);
        return hud;
    }
}
