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
    public bool IsSuccess => Status == 200;

    /// <summary>A success whose reply text wraps <paramref name="data"/> as its "data" member.</summary>
    public static BackendReply Ok(JToken data, string? sessionToken = null) =>
        new(200, 0, Wrap(data.ToString(Formatting.None)), sessionToken);

    /// <summary>A success whose "data" member is already compact JSON text.</summary>
    public static BackendReply OkRaw(string dataJson) => new(200, 0, Wrap(dataJson));

    /// <summary>A success whose "data" member is written straight to text, for large replies where building a tree first costs too much.</summary>
    public static BackendReply OkWritten(Action<JsonTextWriter> writeData)
    {
        // Pages of a hundred entries run to 15 KB; one builder per thread saves growing a new one each reply.
        var builder = t_builder ??= new System.Text.StringBuilder(32 * 1024);
        builder.Clear();
        var text = new StringWriter(builder, System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            writer.WritePropertyName("data");
            writeData(writer);
            writer.WritePropertyName("status");
            writer.WriteValue(200);
            writer.WriteEndObject();
        }
        var json = builder.ToString();
        if (builder.Capacity > 256 * 1024) t_builder = null; // do not keep a huge one alive
        return new(200, 0, json);
    }

    [ThreadStatic]
    private static System.Text.StringBuilder? t_builder;

    /// <summary>A success with an empty reply text (the answer for a singleton never written).</summary>
    public static BackendReply Empty() => new(200, 0, "");

    public static BackendReply Fail(int status, int reasonCode, string message)
    {
        var error = new JObject
        {
            ["status"] = status,
            ["reason_code"] = reasonCode,
            ["status_message"] = message,
        };
        return new(status, reasonCode, error.ToString(Formatting.None));
    }

    public static BackendReply Fail(BackendFailure failure) => Fail(failure.Status, failure.ReasonCode, failure.Message);

    internal static string Wrap(string dataJson) => "{\"data\":" + dataJson + ",\"status\":200}";
}
