/*
 * Sends requests for one service of the cross-promotion client and turns each reply into the type
 * the caller wants. The owning Brindlecast hands itself over through OnInitialized; its session
 * supplies the service's address and key, looked up by serviceId. The text and record overloads
 * meet in Send, which waits for the owner, checks the address, assembles the headers and reports
 * success or an error. Pictures take a separate path through SendImage, which needs neither owner
 * nor key. Results arrive through callbacks from coroutines, so this component must be able to run
 * them.
 */
using System.Collections;
using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Ads;

/// <summary>
/// Base of a service of the cross-promotion client: GET requests to the service's address with its key and
/// every parameter as headers, answered as text, records, textures or sprites.
/// </summary>
public class BcApiClientBase : Behaviour
{
    /// <summary>Frame seconds a request waits for a session before it fails.</summary>
    public const float SessionWaitSeconds = 10f;
    /// <summary>Limits of a downloaded picture: its file and each side.</summary>
    public const long MaxPictureBytes = 2 * 1024 * 1024;
    /// <summary>
    /// Tested after decoding, because the picture's size is known only then; MaxPictureBytes limits
    /// the download before that.
    /// </summary>
    public const int MaxPictureSide = 4096;

#pragma warning disable IDE1006 // named as the framework's design names them
    public string serviceId = "";
    /// <summary>
    /// Null until OnInitialized; requests started earlier wait in Send for it.
    /// </summary>
    private Brindlecast? _super;

    public Brindlecast? brindlecast => _super;
#pragma warning restore IDE1006

    public void OnInitialized(Brindlecast super) => _super = super;

    public string GetDevId() => _super != null ? _super.GetDevId() : "";
    public string GetAppId() => _super != null ? _super.GetAppId() : "";

    public void FillStockParameters(Dictionary<string, string> p)
    {
        if (_super != null) _super.FillStockParameters(p);
    }

    /// <summary>
    /// Looked up on each call, so a replaced session takes effect with the next request. No owner,
    /// session, serviceId or matching entry gives null, which the two getters below turn into empty
    /// strings.
    /// </summary>
    private BcServiceDefinition? Definition() =>
        _super == null || _super.Session is null || string.IsNullOrEmpty(serviceId) ? null : _super.Session.services.FirstOrDefault(s => s is not null && s.id == serviceId);

    public string GetBaseUrl() => Definition()?.url ?? "";
    public string GetApiKey() => Definition()?.key ?? "";

    public void SendApiRequest(string url, Action<string>? onSucceeded, Action<BcApiRequestError>? onFailed) =>
        SendApiRequest(url, null, onSucceeded, onFailed);

    public void SendApiRequest(string url, Dictionary<string, string>? parameters, Action<string>? onSucceeded, Action<BcApiRequestError>? onFailed) =>
        StartCoroutine(Send(url, parameters, text => Answer(onSucceeded, text), onFailed));

    public void SendApiRequest<T>(string url, Action<T>? onSucceeded, Action<BcApiRequestError>? onFailed) where T : class =>
        SendApiRequest(url, null, onSucceeded, onFailed);

    public void SendApiRequest<T>(string url, Dictionary<string, string>? parameters, Action<T>? onSucceeded, Action<BcApiRequestError>? onFailed) where T : class =>
        StartCoroutine(Send(url, parameters, text =>
        {
            T record;
            // Only the parsing is inside the try, so an exception from the caller's handler is not
            // mistaken for a bad reply. A reply of JSON null also counts as a parse error, because
            // it yields no record.
            try
            {
                record = JsonConvert.DeserializeObject<T>(text) ?? throw new JsonSerializationException("The reply holds no record");
            }
            catch (JsonException e)
            {
                onFailed?.Invoke(new BcApiRequestError(0, BcApiRequestError.ERR_JSON_PARSE_ERROR, e.Message));
                return;
            }
            Answer(onSucceeded, record);
        }, onFailed));

    // A fault in the caller's handler is the caller's: logged, never turned into a second, failed answer.
    private static void Answer<T>(Action<T>? onSucceeded, T value)
    {
        try
        {
            onSucceeded?.Invoke(value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private IEnumerator Send(string url, Dictionary<string, string>? parameters, Action<string> succeeded, Action<BcApiRequestError>? onFailed)
    {
        // Counted down by frame time, and only while the owner is missing. If the owner is there
        // but has no session, the request does not wait and fails below as service not available.
        float left = SessionWaitSeconds;
        while (_super == null)
        {
            if (left <= 0f)
            {
                onFailed?.Invoke(new BcApiRequestError(0, BcApiRequestError.ERR_NOT_INITIALIZED, "Brindlecast not initialized."));
                yield break;
            }
            yield return new WaitForEndOfFrame();
            left -= Time.deltaTime;
        }
        string baseUrl = GetBaseUrl(), key = GetApiKey();
        if (baseUrl.Length == 0 || key.Length == 0)
        {
            onFailed?.Invoke(new BcApiRequestError(0, BcApiRequestError.ERR_SERVICE_NOT_AVAILABLE, "Service not available."));
            yield break;
        }
        // A url beginning with "http" is used whole; anything else is appended to the base as it
        // stands, with no slash added between them.
        string address = url.StartsWith("http", StringComparison.Ordinal) ? url : baseUrl + url;
        // Tested on the finished address, so a full url from the caller is checked as well, and
        // before the key goes into a header.
        if (!Brindlecast.MayCarryKey(address))
        {
            onFailed?.Invoke(new BcApiRequestError(0, -1, $"Refused to send the service key to '{address}': not an https address"));
            yield break;
        }
        // Later entries win: a caller's parameter with the same name replaces the key, and the
        // stock parameters are filled in last. Setting by index lets a repeated name overwrite
        // instead of throwing.
        var p = new Dictionary<string, string> { ["x-functions-key"] = key };
        if (parameters is not null)
            foreach (var (name, value) in parameters) p[name] = value;
        FillStockParameters(p);
        using var request = Brindlecast.Request(address, p, Brindlecast.MaxReplyBytes);
        yield return request.SendWebRequest();
        // A failed request passes on the response code with the general code -1, unlike the
        // failures above, which carry response code 0 because nothing was sent.
        if (request.result == WebRequestResult.Success) succeeded(request.text);
        else onFailed?.Invoke(new BcApiRequestError(request.responseCode, -1, request.error ?? "request failed"));
    }

    public void SendImageRequest(string url, Action<Texture2D>? onSucceeded, Action<BcApiRequestError>? onFailed) =>
        StartCoroutine(SendImage(url, onSucceeded, onFailed));

    /// <summary>
    /// The sprite covers the whole texture, pivots at its centre and uses 100 pixels per unit, so a
    /// picture 200 pixels wide is 2 units wide.
    /// </summary>
    public void SendImageRequestAsSprite(string url, Action<Sprite>? onSucceeded, Action<BcApiRequestError>? onFailed) =>
        SendImageRequest(url, texture =>
            onSucceeded?.Invoke(Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f)), onFailed);

    private static IEnumerator SendImage(string url, Action<Texture2D>? onSucceeded, Action<BcApiRequestError>? onFailed)
    {
        using var request = WebRequest.Get(url, MaxPictureBytes);
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            onFailed?.Invoke(new BcApiRequestError(request.responseCode, -1, request.error ?? "request failed"));
            yield break;
        }
        // The 2 by 2 size is only a start; LoadImage resizes the texture to the decoded picture,
        // which is why the side limits are tested after it.
        var texture = new Texture2D(2, 2) { name = url };
        if (!texture.LoadImage(request.data) || texture.width > MaxPictureSide || texture.height > MaxPictureSide)
        {
            onFailed?.Invoke(new BcApiRequestError(request.responseCode, -1, "Not a picture, or larger than " + MaxPictureSide + " pixels a side"));
            yield break;
        }
        // Goes through Answer, so an exception in the caller's handler is logged and does not
        // break the coroutine.
        Answer(onSucceeded, texture);
    }
}
