using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Ads;

/// <summary>One entry of the service's cross-promotion set; its pictures are filled here once downloaded.</summary>
public sealed class CrossPromoItem
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public string bcAppid = "";
    public string storeAppId = "";
    public string placementType = "";
    public string? imageUrl;
    public string? imageEffectUrl;
    public string? imageOverlayUrl;
    public string? clickUrl;
    public string? creative;
    public string? campaign;
    public bool adLabel = true;
    public int instances = 1;
    public int duration = DefaultDuration;
    public string adDevId = "";
    public float cpm;
    public string medium = "cp";
    [JsonIgnore] public Sprite? imageSprite;
    [JsonIgnore] public Sprite? imageEffectSprite;
    [JsonIgnore] public Sprite? imageOverlaySprite;
#pragma warning restore IDE1006

    public const string Dynamic = "@dynamic";
    /// <summary>The display time of an entry that gives none of its own.</summary>
    public const int DefaultDuration = 60;

    /// <summary>Seconds the entry stays on display: its own duration, or the default for one of 0 or less.</summary>
    public int DisplaySeconds => duration > 0 ? duration : DefaultDuration;

    /// <summary>An independent copy: pictures put on it never reach the set.</summary>
    public CrossPromoItem Copy() => (CrossPromoItem)MemberwiseClone();
}
