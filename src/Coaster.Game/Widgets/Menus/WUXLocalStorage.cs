using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Widgets;

/// <summary>
/// The rides an older version kept in one preference entry on the device. The menus read it only to carry
/// its rides over into the online ride store, once.
/// </summary>
public class WUXLocalStorage
{
    /// <summary>The preference the store lives in.</summary>
    public const string PrefKey = "_wuxlocal";

    public List<RideData> rides = new();
    public int id = 1;

    /// <summary>Reads the entry into this store; an absent or empty entry leaves it as it is.</summary>
    public void LoadFromStorage()
    {
        string json = Preferences.GetString(PrefKey, "");
        if (json.Length > 0) JsonImport(json);
    }

    /// <summary>Fills this store in place: absent keys keep their values, listed rides are appended.</summary>
    public void JsonImport(string json) => JsonConvert.PopulateObject(json, this);

    public string JsonExport() => JsonConvert.SerializeObject(this);
}

/// <summary>One ride of the legacy store: its document is the builder's ride JSON.</summary>
public class RideData
{
    public int id;
    public string? name;
    public string? data;
    public int minContentVersion;
}
