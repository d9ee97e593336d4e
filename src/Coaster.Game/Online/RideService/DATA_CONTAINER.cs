using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Online;

/// <summary>
/// Base of every ride-service record: its fields in declaration order are its JSON form, written and read with the
/// mapper's default settings (lists and nested records fill what the record already holds).
/// </summary>
public abstract class DATA_CONTAINER
{
    public string ExportJson() => JsonConvert.SerializeObject(this, GetJsonSettings());

    public void ImportJson(string json) => JsonConvert.PopulateObject(json, this, GetJsonSettings());

    /// <summary>
    /// Imports stored text (a preference, an entity, a payload); damaged text is logged and read as nothing, so a
    /// broken value costs one warning instead of an exception on every read.
    /// </summary>
    internal bool TryImportJson(string? json, string what)
    {
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            ImportJson(json);
            return true;
        }
        catch (JsonException e)
        {
            Debug.LogWarning("Damaged " + what + " ignored: " + e.Message);
            return false;
        }
    }

    /// <summary>Imports stored text into a fresh record; damaged text gives nothing.</summary>
    internal static T? Read<T>(string? json, string what) where T : DATA_CONTAINER, new()
    {
        var record = new T();
        return record.TryImportJson(json, what) ? record : null;
    }

    private static JsonSerializerSettings GetJsonSettings() => new();
}
