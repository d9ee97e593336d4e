/*
 * Connects a UITileAd to the promo feed. OnInit requests an entry, then the coroutines _LoadTile,
 * _LoadSprite and Download set the texts, find or fetch the picture and record the impression. Two
 * static dictionaries let tiles share finished pictures and see which downloads are under way.
 * OnClose can come at any point in between, so the coroutines compare cpEntry or _www with what
 * they started with before they go on.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>
/// The tile source of the cross-promotion feed: takes the next entry, shows its title and its picture cut
/// to 3:2 (each picture downloaded once per process and shared by every tile), tracks the impression and
/// opens the entry's link on a tap.
/// </summary>
public sealed class CrossPromoTile : TileAdProvider
{
    public const string Provider = "crosspromo";
    /// <summary>Limits of a downloaded picture: its file and each side.</summary>
    public const long MaxPictureBytes = 2 * 1024 * 1024;
    public const int MaxPictureSide = 4096;
    /// <summary>Real seconds a tile waits for another tile's download before it downloads the picture itself.</summary>
    public const float WaitForOtherSeconds = 5f;

#pragma warning disable IDE1006 // named as the framework's design names them
    public CrossPromoEntry? cpEntry;
    public string url = "";
    public string customer = "";
    public string spriteURL = "";
    /// <summary>
    /// The running picture request, null when there is none. Download and OnClose use it to agree
    /// on who ends the request.
    /// </summary>
    private WebRequest? _www;
    private UITileAd? _tile;
    private static Dictionary<string, Sprite> spriteCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Only the keys matter: an address is marked when a download starts and unmarked when it
    /// fails, when its tile closes or when a waiting tile finds the picture. A mark left after
    /// success does no harm to cached pictures, since the cache is checked first.
    /// </summary>
    private static Dictionary<string, bool> spriteDownloading = new(StringComparer.Ordinal);
#pragma warning restore IDE1006

    [ResetOnNewProcess]
    internal static void ResetProcess()
    {
        spriteCache = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        spriteDownloading = new Dictionary<string, bool>(StringComparer.Ordinal);
    }

    /// <summary>How many picture downloads tiles have started in this process.</summary>
    public static int Downloads { get; private set; }

    [ResetOnNewProcess]
    private static void ResetDownloads() => Downloads = 0;

    /// <summary>
    /// Negative on a TV, which by the base class's rule means there is nothing to show there.
    /// </summary>
    public override float OnGetCpmIndication(UITileAd tileAd) => QvApi.Settings.GetDeviceType() == DeviceType.TV ? -1f : 1f;

    public override void OnInit(UITileAd tileAd)
    {
        _tile = tileAd;
        CrossPromoData.LoadCrossPromo(entry =>
        {
            // The answer may come after the tile was switched off; such an entry is dropped
            // without an impression.
            if (_tile == null || !_tile.isActiveAndEnabled) return;
            Debug.Log("ON GOT CP");
            cpEntry = entry;
            // Must come before _LoadTile: SetVisibility(true) switches on all children, and
            // _LoadTile then hides the labels that have no text.
            _tile.SetVisibility(true);
            _tile.StartCoroutine(_LoadTile(entry));
        }, _ =>
        {
            if (_tile == null) return;
            Debug.Log("ON *NO* CP");
            _tile.SetVisibility(false);
            _tile.TriggerFailed();
        });
    }

    private IEnumerator _LoadTile(CrossPromoEntry entry)
    {
        var tile = _tile!;
        if (tile.txtTitle != null) tile.txtTitle.text = entry.title;
        // Set before the picture is loaded, so a tap already works during the download.
        url = entry.GetLink(false);
        customer = entry.customer;
        // Child 0 is the title label and child 1 the ad label, the same order UITileAd uses.
        if (string.IsNullOrEmpty(entry.title) && tile.transform.childCount > 0) tile.transform.GetChild(0).gameObject.SetActive(false);
        if (string.IsNullOrEmpty(entry.hint) && tile.transform.childCount > 1) tile.transform.GetChild(1).gameObject.SetActive(false);
        if (string.IsNullOrEmpty(entry.tileURL))
        {
            tile.TriggerFailed();
            yield break;
        }
        yield return _LoadSprite(entry);
    }

    private IEnumerator _LoadSprite(CrossPromoEntry entry)
    {
        spriteURL = entry.tileURL;
        if (spriteCache.TryGetValue(spriteURL, out var cached))
        {
            yield return ShowCached(entry, cached);
            yield break;
        }
        if (spriteDownloading.ContainsKey(spriteURL) && !entry.isRealtime)
        {
            // Another tile is fetching it: look in the cache now and then, and fetch it ourselves if that tile never delivers.
            double giveUpAt = Time.realtimeSinceStartupAsDouble + WaitForOtherSeconds;
            while (!spriteCache.ContainsKey(spriteURL) && Time.realtimeSinceStartupAsDouble < giveUpAt)
            {
                yield return new WaitForSecondsRealtime(0.1f);
                // OnClose clears cpEntry, so a tile closed or given another entry while waiting
                // stops here and counts nothing.
                if (!ReferenceEquals(cpEntry, entry)) yield break;
            }
            if (spriteCache.TryGetValue(spriteURL, out cached))
            {
                spriteDownloading.Remove(spriteURL);
                yield return ShowCached(entry, cached);
                yield break;
            }
        }
        // Reached when nobody else is loading the picture, when the wait ran out, or at once for a
        // realtime entry.
        spriteDownloading[spriteURL] = true;
        yield return Download(entry);
    }

    private IEnumerator ShowCached(CrossPromoEntry entry, Sprite sprite)
    {
        PutUp(sprite);
        RecordImpression(entry);
        yield return null;
    }

    private IEnumerator Download(CrossPromoEntry entry)
    {
        // Kept locally because spriteURL changes if the tile is reopened with another entry while
        // this request runs.
        string address = spriteURL;
        var www = WebRequest.Get(address, MaxPictureBytes);
        _www = www;
        Downloads++;
        yield return www.SendWebRequest();
        // Closed meanwhile: the close released the request and forgot the entry.
        if (!ReferenceEquals(_www, www)) yield break;
        _www = null;
        Sprite? sprite = null;
        if (www.result == WebRequestResult.Success) sprite = Decode(www.data, address);
        www.Dispose();
        if (sprite is not null)
        {
            PutUp(sprite);
            // Stored under the address, where waiting tiles look for it; realtime pictures are
            // left out.
            if (!entry.isRealtime) spriteCache[address] = sprite;
            RecordImpression(entry);
        }
        else
        {
            // Unmarks the address so that the next tile tries again at once instead of waiting for
            // a picture that will not come.
            spriteDownloading.Remove(address);
            _tile?.TriggerFailed();
            Debug.LogError("quorvex failed to load cross promo image");
        }
        yield return null;
    }

    private static Sprite? Decode(byte[] data, string address)
    {
        var texture = new Texture2D(2, 2, TextureFormat.RGBA32, false) { name = address };
        // The dimensions are known only after decoding, so the side limit is checked here. Null
        // makes Download treat the picture as failed.
        if (!texture.LoadImage(data) || texture.width > MaxPictureSide || texture.height > MaxPictureSide) return null;
        return Sprite.Create(texture, Crop(texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>The centred 3:2 region of a picture of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static Rect Crop(int w, int h)
    {
        float a = (float)w / h;
        // Too wide: the full height is kept and the sides are cut. For 400 by 200, a is 2, x is
        // (400 - 300) / 2 = 50 and the width is 400 / 2 * 1.5 = 300.
        if (a > 1.5f) return new Rect((w - (int)MathF.Floor(1.5f * h)) / 2, 0, w / a * 1.5f, h);
        // Too tall: the full width is kept. For 300 by 300, y is (300 - 200) / 2 = 50 and the
        // height is 200.
        if (a < 1.5f) return new Rect(0, (h - (int)MathF.Floor(w * 2f / 3f)) / 2, w, h * 0.6666667f * a);
        return new Rect(0, 0, w, h);
    }

    private void PutUp(Sprite sprite)
    {
        if (_tile == null) return;
        var image = _tile.GetComponent<Image>();
        if (image != null) image.sprite = sprite;
    }

    /// <summary>
    /// Runs only once a picture is there, from the cache or downloaded. A named customer makes the
    /// impression a paid one.
    /// </summary>
    private void RecordImpression(CrossPromoEntry entry)
    {
        bool paid = !string.IsNullOrEmpty(entry.customer);
        QvApi.Analytics.TrackAdImpression(Provider, UITileAd.ImpressionType, paid, entry.customer);
        CrossPromoData.TrackImpression(entry);
        _tile?.TriggerLoaded();
    }

    public override void OnUpdate()
    {
        // Once the tile is hidden its image is disabled, so this returns early on later frames.
        if (cpEntry is null || cpEntry.allowVR || _tile == null || _tile.imgTile == null || !_tile.imgTile.enabled) return;
        var vr = QvApi.VR;
        if (vr != null && vr.IsVREnabled()) _tile.SetVisibility(false);
    }

    public override void OnClick()
    {
        if (string.IsNullOrEmpty(url)) return;
        var scene = SceneManager.GetActiveScene();
        QvApi.Analytics.TrackEvent("qv.click-tile", new Dictionary<string, object>
        {
            ["provider"] = Provider,
            ["customer"] = customer ?? "",
            ["scene"] = scene.name,
            ["scene-number"] = scene.buildIndex,
        });
        if (cpEntry is not null) CrossPromoData.TrackClick(cpEntry);
        CrossPromoData.OpenCrossPromo(url, customer ?? "");
    }

    public override void OnClose()
    {
        if (_www is { } www)
        {
            spriteDownloading.Remove(spriteURL);
            // Cleared before Abort, so a Download that resumes sees a different request and leaves
            // without reporting a failure.
            _www = null;
            www.Abort();
        }
        cpEntry = null;
        // An empty url makes OnClick do nothing until the next entry arrives.
        url = "";
        customer = "";
    }
}
