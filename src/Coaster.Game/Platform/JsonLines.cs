using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Platform;

/// <summary>Appends one JSON object per line to a record file of a platform stand-in; a write that fails only warns.</summary>
internal static class JsonLines
{
    public static void Append(string path, object line)
    {
        try
        {
            File.AppendAllText(path, JsonConvert.SerializeObject(line) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[quorvex] {Path.GetFileName(path)}: call not written: {e.Message}");
        }
    }

    public static string Now() => DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
}
