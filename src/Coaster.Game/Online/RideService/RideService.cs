namespace Coaster.Game.Online;

/// <summary>
/// What <see cref="WUXO"/> knows in one engine: the wallet and experience, the level table, the owned content
/// and the player's caches. Each engine's registry holds its own, so two games in one process keep two wallets.
/// </summary>
public sealed class RideService
{
    internal List<CloudXPLevelItem>? xpLevelMeta;
    internal int cashAmount;
    internal int diamondAmount;
    internal int xp;
    internal int xpLevel;
    internal int cashReservations;
    internal WUXO_CONTENT_LICENSE_LIST? licenses;
    internal WUXO_RIDE_LIST? favsCache;
    internal WUXO_CONTENT_DATABASE? content;
    internal WUXO_PARK_LIST? following;
    internal Platform.BadWordManager? badWordManager;
    /// <summary>The dashboards' cache of the player's liked rides.</summary>
    internal WUXO_RIDE_LIST? userLikes;
    /// <summary>The top-ride list the start scene preloads once signed in.</summary>
    internal WUXO_RIDE_LIST? topRides;
    /// <summary>The dashboards' cache of the player's own rides.</summary>
    internal WUXO_RIDE_LIST? userRides;

    /// <summary>The running engine's ride service, made on first use.</summary>
    public static RideService Current => Engine.Engine.Current.Services.AddIfMissing(static () => new RideService());
}
