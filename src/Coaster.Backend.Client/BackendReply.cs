using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend;

/// <summary>The answer to one backend call.</summary>
/// <remarks>
/// On success <see cref="Status"/> is 200 and <see cref="Json"/> is the reply text {"data":...,"status":200}
/// (or "" for an absent singleton). On failure <see cref="Json"/> is the error text
/// {"status":s,"reason_code":c,"status_message":"..."} and <see cref="ReasonCode"/> repeats c.
/// <see cref="SessionToken"/> is set only by the sign-in operations; it is kept out of the JSON so reply texts can be stored or shown freely.
/// </remarks>
public sealed record BackendReply(int Status, int ReasonCode, string Json, string? SessionToken = null)
{
    // A reply holds its text, its UTF-8 bytes or both; the other form is made on first use. The server sends the bytes,
    // the embedded backend hands the text to the game, so each reply is usually converted at most once.
    private string? _json = Json;
    private byte[]? _utf8;

    private BackendReply(byte[] utf8) : this(200, 0, null!) => _utf8 = utf8;

    public string Json => _json ??= Encoding.UTF8.GetString(_utf8!);

    /// <summary>The reply text as UTF-8, as it goes on the wire.</summary>
    public ReadOnlyMemory<byte> Utf8Json => _utf8 ??= Encoding.UTF8.GetBytes(_json!);

    public bool IsSuccess => Status == 200;

    /// <summary>A success whose reply text wraps <paramref name="data"/> as its "data" member.</summary>
    public static BackendReply Ok(JToken data, string? sessionToken = null) =>
        new(200, 0, Wrap(data.ToString(Formatting.None)), sessionToken);

    /// <summary>A success whose "data" member is already compact JSON text.</summary>
    public static BackendReply OkRaw(string dataJson) => new(200, 0, Wrap(dataJson));

    /// <summary>A success whose reply text is already UTF-8 (the backend writes large replies straight to bytes).</summary>
    internal static BackendReply FromUtf8(byte[] utf8) => new(utf8);

    /// <summary>A success with an empty reply text (the answer for a singleton never written).</summary>
    public static BackendReply Empty() => new(200, 0, "");

    public static BackendReply Fail(int status, int reasonCode, string message, long? retryAfterSeconds = null)
    {
        var error = new JObject
        {
            ["status"] = status,
            ["reason_code"] = reasonCode,
            ["status_message"] = message,
        };
        if (retryAfterSeconds != null) error["retry_after"] = retryAfterSeconds.Value;
        return new(status, reasonCode, error.ToString(Formatting.None));
    }

    internal static string Wrap(string dataJson) => "{\"data\":" + dataJson + ",\"status\":200}";
}
