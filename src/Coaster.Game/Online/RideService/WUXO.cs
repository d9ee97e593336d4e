using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Online;

/// <summary>
/// The ride-service client: sign-in, the wallet and experience, content and licences, the ride store with its local
/// draft cache and the e-mail account, all over <see cref="qvCloud"/>. Its state is the running engine's <see cref="RideService"/>; main thread only. Each
/// asynchronous operation answers once, through its success or its failure callback (a missing one is skipped).
/// </summary>
public static partial class WUXO
{
    public const string PrefParkName = "_parkname";

    public const int XP_REWARD_VIEW = 2;
    public const int XP_REWARD_FAV = 10;
    public const int CASH_REWARD_VIEW = 50;
    public const int BASE_VIEWS = 80;
    public const int BASE_FAVS = 3;
    public const float COLLECT_TIME = 3600.0f;

    // The state lives in the running engine's ride service.
    private static RideService State => RideService.Current;

    // ---- Wallet and experience ----

    public static int cashAmount => State.cashAmount;
    public static int diamondAmount => State.diamondAmount;
    public static int xp => State.xp;
    public static int xpLevel => State.xpLevel;
    public static int cashReservation => State.cashReservations;
    public static int cashAmountAvailable => (int)Math.Clamp((long)State.cashAmount - State.cashReservations, int.MinValue, int.MaxValue);
    public static WUXO_PARK_LIST? following => State.following;
    /// <summary>The cached favourites; nothing until the favourites are read.</summary>
    internal static WUXO_RIDE_LIST? favsCache => State.favsCache;

    /// <summary>Experience within the current level; -1 without a level table or an entry for the level.</summary>
    public static int xpRelative => LevelEntry(State.xpLevel) is { } current ? State.xp - current.xpRequired : -1;

    /// <summary>The span of the current level; -1 without a table, an entry for the level, or a next level (the last one).</summary>
    public static int xpRelativeRequired =>
        LevelEntry(State.xpLevel) is { } current && LevelEntry(State.xpLevel + 1) is { } next ? next.xpRequired - current.xpRequired : -1;

    // Level L is entry L - 1; levels below 1 and past the table have none.
    private static CloudXPLevelItem? LevelEntry(int level) =>
        State.xpLevelMeta is { } table && level >= 1 && level <= table.Count ? table[level - 1] : null;

    private static int Reward(CloudXPLevelItem? entry, string currency) =>
        entry?.rewards is { } rewards && rewards.currencies.TryGetValue(currency, out var amount) ? amount : 0;

    /// <summary>The crowns a level pays on reaching it (the rewards screen shows it after a level-up).</summary>
    public static int GetLevelUpReward(int xpLevel) => Reward(LevelEntry(xpLevel), "diamonds");

    /// <summary>
    /// The builder reserves the price of what it places and not yet paid; removing an item reserves the negative price.
    /// The sum is held to the int range rather than wrapping.
    /// </summary>
    public static void ReserveCash(int cash) => State.cashReservations = (int)Math.Clamp((long)State.cashReservations + cash, int.MinValue, int.MaxValue);

    public static void ClearReservations() => State.cashReservations = 0;

    public static bool IsOffline() => Application.internetReachability == NetworkReachability.NotReachable;

    public static string GetParkName() => Preferences.GetString(PrefParkName, "");

    public static void UpdateVCTracking()
    {
        var analytics = QvApi.Analytics;
        if (analytics == null) return;
        analytics.TrackUserProperty("cash", State.cashAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        analytics.TrackUserProperty("diamonds", State.diamondAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        analytics.TrackUserProperty("xp_level", State.xpLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Mirrors an experience gain locally, level by level, with the level rewards; the backend pays the same on its side.
    /// Nothing is added at the last level, and experience left over when the last level is reached is dropped.
    /// </summary>
    public static WUXO_CLAIM_INFO AddXp(int xpToAd)
    {
        var info = new WUXO_CLAIM_INFO();
        if (State.xpLevelMeta is null || xpRelativeRequired < 0) return info;
        int needed = xpRelativeRequired - xpRelative;
        if (xpToAd > 0)
        {
            while (xpRelativeRequired >= 0)
            {
                if (xpToAd < needed)
                {
                    State.xp += xpToAd;
                    break;
                }
                State.xp += needed;
                State.xpLevel++;
                info.levelUps++;
                var reached = LevelEntry(State.xpLevel);
                info.totalDiamonds += Reward(reached, "diamonds");
                info.totalCash += Reward(reached, "cash");
                xpToAd -= needed;
                needed = xpRelativeRequired - xpRelative;
                if (xpToAd <= 0) break;
            }
        }
        State.diamondAmount += info.totalDiamonds;
        State.cashAmount += info.totalCash;
        return info;
    }

    // ---- Sign-in ----

    /// <summary>
    /// Makes sure a session is usable: a fresh sign-in reloads the wallet, experience and park name from the reply and
    /// then the level table; a live session fails offline and otherwise loads a missing level table.
    /// </summary>
    public static void SignIn(Action? succeeded, Action<WUXO_ERROR>? failed)
    {
        if (!qvCloud.IsAuthenticated())
        {
            qvCloud.Authenticate(r =>
            {
                ReadPlayerState(r.jsonData);
                LoadLevelTable(succeeded);
            }, f => failed?.Invoke(new WUXO_ERROR(f)));
            return;
        }
        if (IsOffline())
        {
            failed?.Invoke(new WUXO_ERROR(-1, "No Internet connection"));
            return;
        }
        if (State.xpLevelMeta is null)
        {
            LoadLevelTable(succeeded);
            return;
        }
        succeeded?.Invoke();
    }

    // A failed load keeps the table held so far; the sign-in succeeds either way.
    private static void LoadLevelTable(Action? succeeded) =>
        qvCloud.GetXpLevelsMetaData(r =>
        {
            State.xpLevelMeta = r.levels;
            succeeded?.Invoke();
        }, _ => succeeded?.Invoke());

    /// <summary>Takes the wallet, experience and park name from a sign-in reply.</summary>
    private static void ReadPlayerState(string? reply)
    {
        JObject root;
        try
        {
            root = CloudJson.Parse(reply ?? "");
        }
        catch (Exception e) when (CloudJson.IsReplyFault(e))
        {
            Debug.LogWarning("Unreadable sign-in reply: " + e.Message);
            return;
        }
        State.diamondAmount = IntAt(root, State.diamondAmount, "data", "currency", "diamonds", "balance");
        State.cashAmount = IntAt(root, State.cashAmount, "data", "currency", "cash", "balance");
        State.xp = IntAt(root, State.xp, "data", "experiencePoints");
        State.xpLevel = IntAt(root, State.xpLevel, "data", "experienceLevel");
        var name = CloudJson.Find(root, "data", "playerName");
        Preferences.SetString(PrefParkName, name is null || name.Type == JTokenType.Null ? "" : CloudJson.TextOf(name));
        BackendClient.SavePreferences();
        UpdateVCTracking();
    }

    private static int IntAt(JObject root, int fallback, params string[] path)
    {
        var token = CloudJson.Find(root, path);
        if (token is null) return fallback;
        try
        {
            return CloudJson.Int32Of(token);
        }
        catch (Exception e) when (CloudJson.IsReplyFault(e))
        {
            return fallback;
        }
    }

    /// <summary>Reloads cash and crowns from the backend's balances, without signing in; never fails.</summary>
    public static void RefreshCurrencies(Action? succeeded, Action<WUXO_ERROR>? failed) =>
        qvCloud.GetVirtualCurrencies(r =>
        {
            if (r.currencies.TryGetValue("diamonds", out var diamonds)) State.diamondAmount = diamonds;
            if (r.currencies.TryGetValue("cash", out var cash)) State.cashAmount = cash;
            succeeded?.Invoke();
        }, _ => succeeded?.Invoke());

    /// <summary>Renames the player's profile (the park); names are not filtered here.</summary>
    public static void UpdateParkName(string parkName, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        qvCloud.UpdateUserName(parkName, _ =>
        {
            Preferences.SetString(PrefParkName, parkName);
            BackendClient.SavePreferences();
            succeeded?.Invoke();
        }, f => failed?.Invoke(new WUXO_ERROR(f)));

    // ---- Rewards and offers ----

    /// <summary>Pays a reward through the server; on success the wallet follows and the claim info tells the level-ups.</summary>
    public static void IssueBonus(int cash, int diamonds, int xp, Action<WUXO_CLAIM_INFO>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            var parameters = new List<KeyValuePair<string, object?>>
            {
                new("cash", cash),
                new("diamonds", diamonds),
                new("xp", xp),
            };
            qvCloud.RunServerScript("wuxRewardEarnings", parameters, _ =>
            {
                State.cashAmount += cash;
                State.diamondAmount += diamonds;
                var info = AddXp(xp);
                UpdateVCTracking();
                succeeded?.Invoke(info);
            }, f => failed?.Invoke(new WUXO_ERROR(f)));
        }, failed);

    /// <summary>No gifts exist: answers at once with an empty offer.</summary>
    public static void CheckForCashGift(Action<WUXO_OFFER>? succeeded, Action<WUXO_ERROR>? failed) => succeeded?.Invoke(new WUXO_OFFER());

    /// <summary>Pays a cash offer and records its id as owned content; an offer of nothing pays and reports nothing.</summary>
    public static void ClaimOffer(WUXO_OFFER offer, Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            if (offer.totalCash <= 0) return;
            IssueBonus(offer.totalCash, 0, 0, _ =>
            {
                if (State.licenses is null) RefreshContentLicenses(Record, failed);
                else Record();
            }, failed);

            void Record()
            {
                var id = offer.id ?? "";
                State.licenses!.licenses[id] = new WUXO_CONTENT_LICENSE { licenseId = id };
                qvCloud.UpdateUserSingeltonData(LicensesSingleton, State.licenses.ExportJson(), _ => succeeded?.Invoke(), _ => succeeded?.Invoke());
            }
        }, failed);

    // ---- Names and caches ----

    /// <summary>The text with the bad words of every word source replaced; unchanged without a filter in the scene.</summary>
    public static string BadWordFilter(string s)
    {
        if (State.badWordManager == null) State.badWordManager = EngineObject.FindObjectOfType<BadWordManager>();
        return State.badWordManager == null ? s : State.badWordManager.ReplaceBadWords(s);
    }

    public static void BadWordFilter(WUXO_RIDE_LIST list)
    {
        foreach (var r in list.rides)
        {
            r.name = BadWordFilter(r.name);
            if (r.data is not null) r.data.name = r.name;
        }
    }

    public static void BadWordFilter(WUXO_PARK park) => park.parkName = BadWordFilter(park.parkName);

    public static void BadWordFilter(WUXO_PARK_LIST list)
    {
        foreach (var p in list.parks) BadWordFilter(p);
    }

    /// <summary>Forgets the per-user caches (another account was restored): owned content reads as not loaded until the next refresh.</summary>
    public static void ClearCache()
    {
        State.licenses = null;
        State.following = null;
        State.favsCache = null;
        Preferences.SetString(PrefParkName, "");
    }
}
