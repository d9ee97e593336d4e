/*
 * Sends the game's requests to the backend and turns the replies into typed results. Authenticate
 * creates the client on first use and signs in; most operations then go through Call, which sends
 * the request, lets a build function read the reply and hands the outcome to one of two callbacks.
 * Plain is the short form for replies that need no reading, while List, Users and Leaderboard
 * share the parsing of similar replies. A successful sign-in or Call stamps lastApiCall, from
 * which IsAuthenticated works out whether the idle limit has passed.
 */
using System.Globalization;
using Coaster.Engine;
using Newtonsoft.Json.Linq;

namespace Coaster.Game.Online;

/// <summary>
/// The game's cloud client: anonymous sign-in, the idle rule, the server-time estimate and one callback-based
/// operation per backend request. Everything runs on the main thread; every callback arrives on a later frame.
/// Its state is the running engine's <see cref="CloudSession"/>.
/// </summary>
public static class qvCloud
{
    /// <summary>Seconds without a successful cloud call after which the client no longer counts as signed in.</summary>
    public const float SESSION_TIMEOUT = 1200f;

    /// <summary>
    /// Marks a time that has not been recorded yet. Both authTime and lastApiCall are tested
    /// against it before any subtraction.
    /// </summary>
    private const double Never = CloudSession.Never;

    // The client and its session belong to the running engine.
    private static CloudSession State => CloudSession.Current;

    // The engine's clock follows real elapsed time and ignores changes of the device's wall clock.
    private static double Now => Time.realtimeSinceStartupAsDouble;

    /// <summary>
    /// Used where the answer is already known without a request, so that the caller's callback is
    /// posted instead of running inside the caller's own call.
    /// </summary>
    private static void Later(Action action) => Engine.Engine.Current.MainThread.Post(action);

    /// <summary>
    /// Creates the client at most once per session; later calls return at once. The host object is
    /// kept across scene loads, because the client component lives and dies with it.
    /// </summary>
    private static void CreateClient()
    {
        if (State.bc != null) return;
        var host = new GameObject();
        State.bc = host.AddComponent<BackendClient>();
        State.bc.Initialize();
        EngineObject.DontDestroyOnLoad(host);
    }

    // ---- Session ----

    public static void Authenticate(Action<CloudResult>? succeeded, Action<CloudResult>? failed)
    {
        // Must come first: IsAuthenticated copes with a missing client, but the lines after it use
        // the client directly.
        CreateClient();
        var bc = State.bc!;
        if (IsAuthenticated())
        {
            // The sign-in still in force answers; this does not push the idle limit back.
            var data = State.authenticationData ?? "";
            if (succeeded is not null) Later(() => succeeded(new CloudResult(data, null, 0)));
            return;
        }
        if (!bc.IsInitialized) bc.Initialize();
        // An id pair with a missing half is cleared, except while our own first sign-in with that id is on its way.
        if (bc.AnonymousId.Length == 0 || (bc.ProfileId.Length == 0 && !bc.AnonymousSignInPending))
        {
            // All three are cleared together, so the sign-in below starts without half of an old
            // id pair.
            bc.ClearProfileId();
            bc.ClearAnonymousId();
            bc.ClearAuthenticationKind();
        }
        // On failure the backend's error text fills both text arguments of the result, and the
        // idle stamp is left as it was.
        bc.AuthenticateAnonymous(reply => SignedIn(reply, succeeded), (_, code, error) => failed?.Invoke(new CloudResult(code, error, error)));
    }

    /// <summary>
    /// Stores the reply before calling back, so the callback finds the new authentication data in
    /// place. The idle stamp is written in the finally block, so it is set even when the callback
    /// throws; while the callback runs, IsAuthenticated still judges by the previous stamp.
    /// </summary>
    private static void SignedIn(string reply, Action<CloudResult>? succeeded)
    {
        _SetAuthenticationData(reply);
        BackendClient.SavePreferences();
        try
        {
            succeeded?.Invoke(new CloudResult(reply, null, 0));
        }
        finally
        {
            LogApiCall();
        }
    }

    /// <summary>
    /// Needs a client, the client's own signed-in flag and time left on the idle limit. With the
    /// limit at 1200 s, a call made 1199 s ago still counts and one made 1200 s ago does not.
    /// </summary>
    public static bool IsAuthenticated() => State.bc != null && State.bc.IsAuthenticated && remaingSessionTime > 0f;

    public static BackendClient? GetBC() => State.bc;

    /// <summary>
    /// Can be called before any sign-in, since it creates the client if needed. It returns the
    /// profile id the client holds and does not check that a session is in force.
    /// </summary>
    public static string CloudUserId()
    {
        CreateClient();
        return State.bc!.ProfileId;
    }

    /// <summary>
    /// Milliseconds: the server's time at sign-in plus the real time elapsed since. 2.5 s after
    /// sign-in, 2500 is added to the base. It is 0 whenever IsAuthenticated is false, so 0 means
    /// unknown and also follows from a long idle spell.
    /// </summary>
    public static long serverTime =>
        IsAuthenticated() ? State.serverTimeAtAuthentication + (long)(realtimeSinceAuthentication * 1000f) : 0;

    /// <summary>
    /// Falls back to the device's wall clock when serverTime is 0, so the value can jump when a
    /// session starts or lapses and the device clock is off.
    /// </summary>
    public static long serverTimeEstimated
    {
        get
        {
            long s = serverTime;
            return s > 0 ? s : GetCurrentUnixTimestampMillis();
        }
    }

    /// <summary>
    /// Seconds since the last sign-in reply, or -1 if there has been none. It keeps counting after
    /// the idle limit has passed.
    /// </summary>
    public static float realtimeSinceAuthentication => State.authTime == Never ? -1f : (float)(Now - State.authTime);

    /// <summary>
    /// Seconds left before the idle limit, from 0 to 1200. 300 s after the last stamp it is 900;
    /// after 1500 s the difference is -300 and is clamped to 0.
    /// </summary>
    private static float remaingSessionTime
    {
        get
        {
            if (State.lastApiCall <= Never) return 0f;
            float t = SESSION_TIMEOUT - (float)(Now - State.lastApiCall);
            return t < 0f ? 0f : t;
        }
    }

    public static long GetCurrentUnixTimestampMillis() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Called after successful sign-ins and successful Call replies. Failures, unreadable replies
    /// and AccountRequest leave the stamp alone, so they do not extend the session.
    /// </summary>
    private static void LogApiCall() => State.lastApiCall = Now;

    /// <summary>
    /// Keeps the raw reply, which Authenticate hands out again while the session is in force, and
    /// restarts the clock that serverTime counts from. A missing or unreadable server time does not
    /// make the sign-in fail.
    /// </summary>
    internal static void _SetAuthenticationData(string responseJson)
    {
        State.authenticationData = responseJson;
        State.authTime = Now;
        try
        {
            var text = CloudJson.TextOf(CloudJson.Need(CloudJson.Parse(responseJson), "data", "server_time"));
            // Parsed as a double, so a fraction or an exponent is accepted, then cut to whole
            // milliseconds. The invariant culture keeps the decimal point independent of the
            // device's language. Text that is not a number leaves the field unchanged.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                State.serverTimeAtAuthentication = (long)ms;
        }
        catch (Exception e) when (CloudJson.IsReplyFault(e))
        {
            // No readable server time: the previous estimate stays.
        }
    }

    // ---- Operations ----

    /// <summary>One request whose reply becomes <typeparamref name="T"/>; a reply that cannot be read is a failure, never an exception.</summary>
    private static void Call<T>(string operation, JObject? parameters, Func<string, T> build, Action<T>? succeeded, Action<CloudResult>? failed)
    {
        // Only the client's existence is tested here. An expired idle limit does not stop the
        // request, unlike in AccountRequest, and a successful reply then renews the stamp.
        var bc = State.bc;
        if (bc == null)
        {
            if (failed is not null) Later(() => failed(RequiresAuthentication()));
            return;
        }
        bc.Request(operation, parameters, reply =>
        {
            T value;
            try
            {
                // Kept apart from the success callback, so that an exception thrown by the
                // caller's own code is not mistaken for an unreadable reply.
                value = build(reply);
            }
            catch (Exception e) when (CloudJson.IsReplyFault(e))
            {
                // Reported under the client error code with the operation's name in the text. The
                // return skips LogApiCall, so such a reply does not count as a successful call.
                failed?.Invoke(new CloudResult(CloudResult.ClientErrorCode, "Unreadable reply to " + operation + ": " + e.Message, null));
                return;
            }
            try
            {
                succeeded?.Invoke(value);
            }
            finally
            {
                // Runs even if the callback throws, because the backend has answered by then.
                LogApiCall();
            }
        }, (_, code, error) => failed?.Invoke(new CloudResult(code, error, error)));
    }

    /// <summary>
    /// Passes the reply on unparsed, so its content cannot turn the call into a failure. The result
    /// text is chosen by the caller and often echoes an argument: UpdateUserName returns the name
    /// that was sent, not one read back from the server.
    /// </summary>
    private static void Plain(string operation, JObject? parameters, string resultText, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Call(operation, parameters, reply => new CloudResult(reply, resultText, 0), succeeded, failed);

    internal static CloudResult RequiresAuthentication() => new(CloudResult.ClientErrorCode, "Requires Authentication", null);

    /// <summary>
    /// Reduces each currency to its balance. A currency without a readable balance fails the whole
    /// call; no partial map is returned.
    /// </summary>
    public static void GetVirtualCurrencies(Action<CloudResultCurrencies>? succeeded, Action<CloudResult>? failed) =>
        Call("getCurrencies", null, reply =>
        {
            var map = new Dictionary<string, int>();
            foreach (var p in ((JObject)CloudJson.Need(CloudJson.Parse(reply), "data", "currencyMap")).Properties())
                map[p.Name] = CloudJson.Int32Of(CloudJson.Need(p.Value, "balance"));
            return new CloudResultCurrencies(reply, map);
        }, succeeded, failed);

    public static void GetUserAttributes(Action<CloudResultKeyPairs>? succeeded, Action<CloudResult>? failed) =>
        Call("getAttributes", null, reply =>
        {
            var map = new Dictionary<string, string>();
            // Find is used instead of Need because a profile may have no attributes; the caller
            // then gets a success with an empty map.
            if (CloudJson.Find(CloudJson.Parse(reply), "data", "attributes") is JObject attributes)
                foreach (var p in attributes.Properties()) map[p.Name] = CloudJson.TextOf(p.Value);
            return new CloudResultKeyPairs(reply, map);
        }, succeeded, failed);

    public static void UpdateUserName(string userName, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Plain("updateUserName", new JObject { ["userName"] = userName }, userName, succeeded, failed);

    public static void IncrementUserStat(string statId, Action<CloudResult>? succeeded = null, Action<CloudResult>? failed = null) =>
        IncrementStat("incrementUserStats", statId, succeeded, failed);

    public static void IncrementGlobalStat(string statId, Action<CloudResult>? succeeded = null, Action<CloudResult>? failed = null) =>
        IncrementStat("incrementGlobalStats", statId, succeeded, failed);

    /// <summary>
    /// Sends one increment for the statistic and returns its new value from the reply, so a reply
    /// listing the statistic as 7 gives 7. If the reply does not list it, the value is 0 and the
    /// call still succeeds.
    /// </summary>
    private static void IncrementStat(string operation, string statId, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Call(operation, new JObject { ["statistics"] = CloudJson.Increment(statId) }, reply =>
        {
            var value = CloudJson.Find(CloudJson.Parse(reply), "data", "statistics", statId);
            return new CloudResult(reply, "", value is null ? 0 : CloudJson.ParseInt64(CloudJson.TextOf(value)));
        }, succeeded, failed);

    /// <summary>
    /// Returns the levels in the order of the reply, without sorting. Level, title and experience
    /// are required for each entry.
    /// </summary>
    public static void GetXpLevelsMetaData(Action<CloudResultXPLevels>? succeeded, Action<CloudResult>? failed) =>
        Call("getXpLevels", null, reply =>
        {
            var levels = new List<CloudXPLevelItem>();
            foreach (var e in (JArray)CloudJson.Need(CloudJson.Parse(reply), "data", "xp_levels"))
            {
                var item = new CloudXPLevelItem
                {
                    level = CloudJson.Int32Of(CloudJson.Need(e, "level")),
                    name = CloudJson.TextOf(CloudJson.Need(e, "statusTitle")),
                    xpRequired = CloudJson.Int32Of(CloudJson.Need(e, "experience")),
                };
                // Rewards are optional: without a currency object the item's rewards stay unset,
                // so readers must allow for that.
                if (e["reward"] is JObject reward && reward["currency"] is JObject currency)
                {
                    var map = new Dictionary<string, int>();
                    foreach (var p in currency.Properties()) map[p.Name] = CloudJson.Int32Of(p.Value);
                    // The raw text stored here is the reward object alone, not the whole reply as
                    // in GetVirtualCurrencies.
                    item.rewards = new CloudResultCurrencies(CloudJson.JsonOf(reward), map);
                }
                levels.Add(item);
            }
            return new CloudResultXPLevels(reply, levels);
        }, succeeded, failed);

    /// <summary>
    /// An empty reply is a success with empty texts and never reaches the parser. Otherwise the
    /// result text is the inner data object as JSON, without the envelope around it.
    /// </summary>
    public static void GetUserSingeltonData(string typeId, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Call("readSingleton", new JObject { ["entityType"] = typeId }, reply =>
            reply.Length == 0
                ? new CloudResult("", "", 0)
                : new CloudResult(reply, CloudJson.JsonOf(CloudJson.Need(CloudJson.Parse(reply), "data", "data")), 0),
            succeeded, failed);

    public static void UpdateUserSingeltonData(string typeId, string json, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Plain("updateSingleton", new JObject { ["entityType"] = typeId, ["data"] = json, ["version"] = -1 }, typeId, succeeded, failed);

    /// <summary>
    /// The result text is the id of the new entity, read from the reply. Keep it: UpdateGlobalData,
    /// DeleteGlobalData and GetGlobalData address the entity by that id.
    /// </summary>
    public static void CreateGlobalData(string type, string json, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Call("createEntity", new JObject { ["entityType"] = type, ["data"] = json }, reply =>
            new CloudResult(reply, CloudJson.TextOf(CloudJson.Need(CloudJson.Parse(reply), "data", "entityId")), 0), succeeded, failed);

    public static void UpdateGlobalData(string entityId, string json, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Plain("updateEntity", new JObject { ["entityId"] = entityId, ["data"] = json, ["version"] = -1 }, entityId, succeeded, failed);

    public static void DeleteGlobalData(string entityId, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Plain("deleteEntity", new JObject { ["entityId"] = entityId, ["version"] = -1 }, "", succeeded, failed);

    public static void GetGlobalData(string entityId, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Call("readEntity", new JObject { ["entityId"] = entityId }, reply =>
            new CloudResult(reply, CloudJson.JsonOf(CloudJson.Need(CloudJson.Parse(reply), "data", "data")), 0), succeeded, failed);

    /// <summary>
    /// This and the four methods below differ only in the filter they build; List does the request
    /// and the parsing.
    /// </summary>
    public static void GetGlobalDataListByIndex(string indexId, int maxReturn, Action<CloudResultList>? succeeded, Action<CloudResult>? failed) =>
        List(CloudJson.Filter(("entityIndexedId", indexId)), maxReturn, succeeded, failed);

    public static void GetGlobalDataListByIndexType(string indexId, string type, int maxReturn, Action<CloudResultList>? succeeded, Action<CloudResult>? failed) =>
        List(CloudJson.Filter(("entityIndexedId", indexId), ("entityType", type)), maxReturn, succeeded, failed);

    public static void GetGlobalDataListByType(string type, int maxReturn, Action<CloudResultList>? succeeded, Action<CloudResult>? failed) =>
        List(CloudJson.Filter(("entityType", type)), maxReturn, succeeded, failed);

    public static void GetGlobalDataListByOwner(string owner, int maxReturn, Action<CloudResultList>? succeeded, Action<CloudResult>? failed) =>
        List(CloudJson.Filter(("ownerId", OwnerOrSelf(owner))), maxReturn, succeeded, failed);

    public static void GetGlobalDataListByOwnerType(string owner, string type, int maxReturn, Action<CloudResultList>? succeeded, Action<CloudResult>? failed) =>
        List(CloudJson.Filter(("ownerId", OwnerOrSelf(owner)), ("entityType", type)), maxReturn, succeeded, failed);

    /// <summary>
    /// A null or empty owner stands for the player's own profile. CloudUserId creates the client on
    /// the way, so in that case Call finds one even before a sign-in.
    /// </summary>
    private static string OwnerOrSelf(string owner) => string.IsNullOrEmpty(owner) ? CloudUserId() : owner;

    /// <summary>
    /// Returns only the data of each entity as JSON text, in reply order; other fields, such as
    /// ids, have to be taken from the raw reply. One entry without data fails the whole list.
    /// </summary>
    private static void List(string filter, int maxReturn, Action<CloudResultList>? succeeded, Action<CloudResult>? failed) =>
        Call("listEntities", new JObject { ["where"] = filter, ["maxReturn"] = maxReturn }, reply =>
        {
            var texts = new List<string>();
            foreach (var e in (JArray)CloudJson.Need(CloudJson.Parse(reply), "data", "entityList"))
                texts.Add(CloudJson.JsonOf(CloudJson.Need(e, "data")));
            return new CloudResultList(reply, texts);
        }, succeeded, failed);

    /// <summary>
    /// The operation takes a list of ids, so the single id is wrapped in an array; the result text
    /// echoes it.
    /// </summary>
    public static void AddFriend(string profileId, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Plain("addFriends", new JObject { ["profileIds"] = new JArray(profileId) }, profileId, succeeded, failed);

    public static void RemoveFriend(string profileId, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        Plain("removeFriends", new JObject { ["profileIds"] = new JArray(profileId) }, profileId, succeeded, failed);

    public static void GetUserInfo(string profileId, Action<CloudUserInfo>? succeeded, Action<CloudResult>? failed) =>
        Call("getUserInfo", new JObject { ["profileId"] = profileId }, reply =>
        {
            var data = CloudJson.Need(CloudJson.Parse(reply), "data");
            return new CloudUserInfo { profileId = CloudJson.TextOf(CloudJson.Need(data, "profileId")), profileName = CloudJson.TextOf(CloudJson.Need(data, "profileName")) };
        }, succeeded, failed);

    public static void GetFriends(Action<CloudResultUsers>? succeeded, Action<CloudResult>? failed) =>
        Call("listFriends", null, reply => Users(reply, "friends", "playerId", "name"), succeeded, failed);

    /// <summary>Players whose name contains <paramref name="query"/>; always asks for up to 100, whatever <paramref name="maxReturn"/> says.</summary>
    public static void SearchUsers(string query, int maxReturn, Action<CloudResultUsers>? succeeded, Action<CloudResult>? failed) =>
        Call("searchUsers", new JObject { ["query"] = query, ["maxReturn"] = 100 }, reply => Users(reply, "matches", "profileId", "profileName"), succeeded, failed);

    /// <summary>
    /// The key names are parameters because the two replies differ: friends come with playerId and
    /// name, search matches with profileId and profileName.
    /// </summary>
    private static CloudResultUsers Users(string reply, string list, string idKey, string nameKey)
    {
        var users = new List<CloudUserInfo>();
        foreach (var e in (JArray)CloudJson.Need(CloudJson.Parse(reply), "data", list))
            users.Add(new CloudUserInfo { profileId = CloudJson.TextOf(CloudJson.Need(e, idKey)), profileName = CloudJson.TextOf(CloudJson.Need(e, nameKey)) });
        return new CloudResultUsers(reply, users);
    }

    public static void PostToLeaderboard(string leaderboardId, long score, string json, Action<CloudResult>? succeeded = null, Action<CloudResult>? failed = null) =>
        Plain("postScore", new JObject { ["leaderboardId"] = leaderboardId, ["score"] = score, ["data"] = json }, "", succeeded, failed);

    public static void RemoveFromLeaderboard(string leaderboardId, Action<CloudResult>? succeeded = null, Action<CloudResult>? failed = null) =>
        Plain("removeScore", new JObject { ["leaderboardId"] = leaderboardId }, "", succeeded, failed);

    /// <summary>
    /// Both indexes are sent as given, with no check of their order or range here.
    /// </summary>
    public static void GetLeaderboardList(string leaderboardId, int startIndex, int endIndex, Action<CloudResultLeaderboard>? succeeded, Action<CloudResult>? failed) =>
        Call("getLeaderboardPage", new JObject { ["leaderboardId"] = leaderboardId, ["startIndex"] = startIndex, ["endIndex"] = endIndex },
            Leaderboard, succeeded, failed);

    public static void GetLeaderboardPlayerView(string leaderboardId, int before, int after, Action<CloudResultLeaderboard>? succeeded, Action<CloudResult>? failed) =>
        Call("getLeaderboardView", new JObject { ["leaderboardId"] = leaderboardId, ["before"] = before, ["after"] = after },
            Leaderboard, succeeded, failed);

    /// <summary>
    /// Shared by the page and the player view, whose replies have the same shape. Entries keep the
    /// order of the reply and take their rank from it. Scores are read as 64-bit numbers, ranks as
    /// 32-bit.
    /// </summary>
    internal static CloudResultLeaderboard Leaderboard(string reply)
    {
        var root = CloudJson.Parse(reply);
        var items = new List<CloudLeaderboardItem>();
        foreach (var e in (JArray)CloudJson.Need(root, "data", "leaderboard"))
        {
            items.Add(new CloudLeaderboardItem
            {
                data = CloudJson.JsonOf(CloudJson.Need(e, "data")),
                name = CloudJson.TextOf(CloudJson.Need(e, "name")),
                rank = CloudJson.Int32Of(CloudJson.Need(e, "rank")),
                score = CloudJson.ParseInt64(CloudJson.TextOf(CloudJson.Need(e, "score"))),
                owner = CloudJson.TextOf(CloudJson.Need(e, "playerId")),
            });
        }
        // The time before reset is optional; -1 reports that the reply had none, which keeps it
        // distinct from a real 0.
        var reset = CloudJson.Find(root, "data", "timeBeforeReset");
        return new CloudResultLeaderboard(reply, items, reset is null ? -1 : CloudJson.ParseInt64(CloudJson.TextOf(reset)));
    }

    /// <summary>Runs a server script; the parameters go in insertion order, texts as JSON strings, numbers in decimal.</summary>
    public static void RunServerScript(string sctiptName, IEnumerable<KeyValuePair<string, object?>>? parameters,
        Action<CloudResult>? succeeded = null, Action<CloudResult>? failed = null) =>
        Plain("runScript", new JObject { ["scriptName"] = sctiptName, ["scriptData"] = CloudJson.ScriptParameters(parameters) }, "", succeeded, failed);

    // ---- Accounts ----

    public static void LinkAccount(IAccountService account, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        account.LinkAccount(succeeded, failed);

    /// <summary>Signs in through the account kind, then signs the device in anonymously to the restored profile.</summary>
    public static void RestoreAccount(IAccountService account, Action<CloudResult>? succeeded, Action<CloudResult>? failed) =>
        account.AuthenticateInCloud(_ =>
        {
            // Read when the account sign-in has answered, not when RestoreAccount was called, so
            // the client in use is the session's current one.
            var bc = State.bc;
            if (bc == null)
            {
                failed?.Invoke(RequiresAuthentication());
                return;
            }
            // Goes to the client directly because Authenticate would answer from the stored reply,
            // without a request, if a session were still in force.
            bc.AuthenticateAnonymous(reply => SignedIn(reply, succeeded), (_, code, error) => failed?.Invoke(new CloudResult(code, error, error)));
        }, f => failed?.Invoke(f));

    public static void GetAccountIdentities(Action<AccountIdentities>? identities, Action<CloudResult>? failed) =>
        Call("getIdentities", null, reply =>
        {
            // The two ids come from the client, not from the reply. The email stays empty unless
            // an email identity is listed below.
            var record = new AccountIdentities { deviceAnonymousId = State.bc?.AnonymousId, profileId = State.bc?.ProfileId, email = "" };
            foreach (var p in ((JObject)CloudJson.Need(CloudJson.Parse(reply), "data", "identities")).Properties())
            {
                record.accountServices.Add(p.Name);
                // The service is listed under the name the reply uses, while the comparison
                // ignores case, so "Email" and "EMAIL" both fill the address.
                if (p.Name.ToLowerInvariant() == "email") record.email = CloudJson.TextOf(p.Value);
            }
            return record;
        }, identities, failed);

    /// <summary>Runs an account request without touching the idle record (links, removals and e-mail sign-ins do not count).</summary>
    internal static void AccountRequest(Action<BackendClient, Action<string>, BackendClient.Failure> send, Action<CloudResult>? succeeded, Action<CloudResult>? failed)
    {
        // A passed check also guarantees that State.bc is not null for the send below.
        if (!IsAuthenticated())
        {
            if (failed is not null) Later(() => failed(RequiresAuthentication()));
            return;
        }
        send(State.bc!, reply => succeeded?.Invoke(new CloudResult(reply, null, 0)), (_, code, error) => failed?.Invoke(new CloudResult(code, error, error)));
    }
}
