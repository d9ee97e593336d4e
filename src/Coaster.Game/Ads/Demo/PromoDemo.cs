using System.Collections;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>
/// Drives the promo demo: once the framework has started on the online settings (the scene's entry object
/// fetches them, so "--settings-url" applies) and the feed is filled it enables the placements and tiles,
/// hands the service session its settings from the online variables and shows the panel; logs what happens.
/// </summary>
public sealed class PromoDemo : Behaviour
{
    public const string DemoAppId = "coaster-demo";

    public UITileAd[] tiles = [];
    public GameObject[] placements = [];
    public GameObject? service;
    public GameObject? panel;
    public Text? log;
    private readonly List<string> _lines = new();

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (!QvApi.IsInitDone() || CrossPromoData.Filling) yield return null;
        Log($"feed: {CrossPromoData.entries.Count} entries");
        string url = QvApi.Settings.GetVariable("qv_promo_bcurl", "");
        string key = QvApi.Settings.GetVariable("qv_promo_bckey", "");
        if (service != null && url.Length > 0 && key.Length > 0)
        {
            var settings = ScriptableAsset.CreateInstance<BrindlecastAppSettings>();
            settings.apiKey = key;
            settings.accountsUrl = url;
            settings.appIdGooglePlay = DemoAppId;
            service.GetComponent<Brindlecast>()!.appSettings = settings;
            service.SetActive(true);
        }
        else
        {
            Log("panel: no service address or key in the settings");
        }
        foreach (var placement in placements)
            if (placement != null) placement.SetActive(true);
        foreach (var tile in tiles)
            if (tile != null) tile.gameObject.SetActive(true);
        if (panel != null) panel.SetActive(true);
    }

    public void Log(string line)
    {
        Debug.Log("[promo-demo] " + line);
        _lines.Add(line);
        if (_lines.Count > 10) _lines.RemoveAt(0);
        if (log != null) log.text = string.Join("\n", _lines);
    }
}
