/*
 * Shows or hides a menu tile and passes its life cycle on to the CrossPromoTile beside it.
 * OnEnable finds that source and starts Init; Update, OnDisable and OnClick are then forwarded to
 * it. The source answers through SetVisibility, TriggerLoaded and TriggerFailed.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Ads;

/// <summary>A menu tile that shows a promoted app; its source on the same object fills it. Removed when ads are off.</summary>
public sealed class UITileAd : Behaviour
{
    public const int ImpressionType = 5;

#pragma warning disable IDE1006 // named as the framework's design names them
    public bool primaryPlacement;
    public Image? imgTile;
    public Text? txtTitle;
    public Text? txtHint;
    public GameObject? notificationRoot;
    public Text? txtNotification;
    public Image? imgGooglePlay;
    public Image? imgAppStore;
    public EventList OnLoaded = new();
    public EventList OnFailed = new();
    public CrossPromoEntry? cpEntry;
    public string url = "";
    public string customer = "";
    public Sprite? stockImage;
    private TileAdProvider? _provider;
    private bool _enabledBefore;
#pragma warning restore IDE1006

    internal TileAdProvider? Provider => _provider;

    protected override void OnEnable()
    {
        if (_provider == null) _provider = GetComponent<CrossPromoTile>();
        if (_provider == null)
        {
            // Without a source nothing could fill the tile, so the whole object is removed.
            Destroy(gameObject);
            return;
        }
        if (!_enabledBefore)
        {
            _enabledBefore = true;
            // Remembers the picture set in the scene on the first enabling only; later ones
            // restore it, so an old promo picture does not show while a new entry loads.
            stockImage = imgTile != null ? imgTile.sprite : null;
        }
        else if (imgTile != null)
        {
            imgTile.sprite = stockImage;
        }
        StartCoroutine(Init());
    }

    private IEnumerator Init()
    {
        // Hidden before OnInit, because the source may answer within that call and show the tile;
        // the other way round, it would be hidden again.
        SetVisibility(false);
        _provider!.OnInit(this);
        yield return null;
    }

    protected override void Update()
    {
        if (_provider != null) _provider.OnUpdate();
    }

    protected override void OnDisable()
    {
        if (_provider != null) _provider.OnClose();
    }

    /// <summary>Wired to the tile's button.</summary>
    public void OnClick()
    {
        if (_provider != null) _provider.OnClick();
    }

    /// <summary>
    /// Switches the image, its button and all direct children together, so labels hidden singly
    /// have to be hidden again after showing.
    /// </summary>
    public void SetVisibility(bool show)
    {
        if (imgTile != null)
        {
            imgTile.enabled = show;
            var button = imgTile.GetComponent<Button>();
            if (button != null) button.interactable = show;
        }
        foreach (var child in transform) child.gameObject.SetActive(show);
    }

    public void TriggerLoaded() => OnLoaded.Invoke();
    public void TriggerFailed() => OnFailed.Invoke();

    public void EnableTitleLabel(bool on) => SetChild(0, on);
    public void EnableAdLabel(bool on) => SetChild(1, on);

    /// <summary>
    /// An index beyond the existing children is ignored, so tiles without labels work too.
    /// </summary>
    private void SetChild(int index, bool on)
    {
        if (transform.childCount > index) transform.GetChild(index).gameObject.SetActive(on);
    }
}
