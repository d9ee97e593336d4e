/*
 * Serves the calls that create, read, update, delete and list shared entities, and those that
 * read, update and delete a player's singletons. Handlers read their parameters first and do the
 * rest inside one ctx.Store.Read or ctx.Store.Write callback, so a failure thrown there ends the
 * whole call. An update or deletion looks up the current row, passes the difference through
 * Charge, which keeps the player's totals of entities and bytes, and then changes the store. The
 * follow lists are built from follow rows on reading and refused on writing.
 */
using System.Text.RegularExpressions;
using Coaster.Backend.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Coaster.Backend.Operations;

/// <summary>Shared entities (public to read, written by their owner) and per-user singletons.</summary>
internal static partial class EntityOperations
{
    public static IEnumerable<Operation> All =>
    [
        new("createEntity", true, Create),
        new("readEntity", true, Read),
        new("updateEntity", true, Update),
        new("deleteEntity", true, Delete),
        new("listEntities", true, List),
        new("readSingleton", true, ReadSingleton),
        new("updateSingleton", true, UpdateSingleton),
        new("deleteSingleton", true, DeleteSingleton),
    ];

    /// <summary>Entity types whose entities only the server writes (the ride counters).</summary>
    internal const string CounterType = "wuxRTStats";

    /// <summary>Singletons only the server writes (the follow lists).</summary>
    internal static readonly HashSet<string> ServerSingletons = new(StringComparer.Ordinal) { "following", "followers" };

    public const int MaxListReturn = 500;

    /// <summary>
    /// The stored JSON text goes in as a raw token, neither parsed nor reformatted, so it must
    /// already be valid JSON. WriteEntity writes the same members for listings; change both
    /// together.
    /// </summary>
    internal static JObject ToJson(EntityRow e) => new()
    {
        ["entityId"] = e.EntityId,
        ["entityType"] = e.EntityType,
        ["entityIndexedId"] = e.IndexedId,
        ["version"] = e.Version,
        ["ownerId"] = e.OwnerId,
        ["createdAt"] = e.CreatedAt,
        ["updatedAt"] = e.UpdatedAt,
        ["data"] = new JRaw(e.DataJson),
    };

    private static string EntityType(Params p)
    {
        var type = p.Str("entityType", 64);
        if (type.Any(char.IsControl)) throw BackendFailure.BadParameter("\"entityType\" holds control characters.");
        return type;
    }

    private static void RefuseCounterType(string type)
    {
        // Case is ignored, so "WUXRTSTATS" is refused as well as the exact spelling.
        if (string.Equals(type, CounterType, StringComparison.OrdinalIgnoreCase))
            throw BackendFailure.Forbidden(ReasonCodes.ServerKept, "Ride counters are kept by the server.");
    }

    /// <summary>
    /// Storage is measured in UTF-8 bytes, not characters: "é" counts as 2. Charges and refunds
    /// must share this measure, or usage would drift.
    /// </summary>
    private static long Bytes(string data) => System.Text.Encoding.UTF8.GetByteCount(data);

    /// <summary>Counts a change to what the player stores; past either quota the whole call is refused and undone.</summary>
    private static void Charge(IStoreWriter w, CallContext ctx, long entities, long bytes)
    {
        // The change is added first and the new totals are tested after, relying on the throw to
        // undo it. Only a side that grows is tested: an update from 500 to 300 bytes gives
        // entities 0 and bytes -200, so it passes even for a player already over the limit.
        var usage = w.AddUsage(ctx.ProfileId, entities, bytes);
        if ((entities > 0 && usage.Entities > ctx.Options.MaxEntitiesPerPlayer) || (bytes > 0 && usage.Bytes > ctx.Options.MaxStoredBytesPerPlayer))
            throw new BackendFailure(400, ReasonCodes.QuotaExceeded,
                $"Your storage is full: at most {ctx.Options.MaxEntitiesPerPlayer} entities and {ctx.Options.MaxStoredBytesPerPlayer} bytes of data; delete something first.");
    }

    private static Task<BackendReply> Create(CallContext ctx, Params p)
    {
        var type = EntityType(p);
        RefuseCounterType(type);
        var indexed = p.OptStr("entityIndexedId", 256);
        var data = p.Data("data");
        return ctx.Store.Write(w =>
        {
            var entity = new EntityRow(Guid.NewGuid().ToString(), type, indexed, ctx.ProfileId, 1, data, ctx.Now, ctx.Now);
            Charge(w, ctx, 1, Bytes(data));
            w.InsertEntity(entity);
            return BackendReply.Ok(ToJson(entity));
        });
    }

    private static EntityRow Find(IStoreReader r, string id) =>
        r.GetEntity(id) ?? throw BackendFailure.NotFound(ReasonCodes.EntityNotFound, "No such entity.");

    private static Task<BackendReply> Read(CallContext ctx, Params p)
    {
        var id = p.Str("entityId", 64);
        return ctx.Store.Read(r => BackendReply.Ok(ToJson(Find(r, id))));
    }

    /// <summary>Only the owner changes an entity; a version of -1 skips the version check.</summary>
    private static EntityRow Writable(IStoreWriter w, CallContext ctx, string id, long version)
    {
        // A missing entity is reported before ownership is looked at, and a stale version last.
        // Call this inside the write that makes the change, or the version could move between
        // check and update.
        var entity = Find(w, id);
        if (entity.OwnerId != ctx.ProfileId) throw BackendFailure.Forbidden(ReasonCodes.NotOwner, "Only the owner may change this entity.");
        RefuseCounterType(entity.EntityType);
        // With the entity at version 4, sending 4 or -1 goes on and sending 3 gets the 409, so an
        // edit of an older copy cannot replace a newer one.
        if (version != -1 && version != entity.Version)
            throw new BackendFailure(409, ReasonCodes.VersionMismatch, $"The entity is at version {entity.Version}, not {version}.");
        return entity;
    }

    private static Task<BackendReply> Update(CallContext ctx, Params p)
    {
        var id = p.Str("entityId", 64);
        var version = p.OptLong("version", -1) ?? -1;
        var data = p.Data("data");
        return ctx.Store.Write(w =>
        {
            var entity = Writable(w, ctx, id, version);
            // The copy keeps owner, type, indexed id and creation time; the data is replaced as a
            // whole, not merged.
            var updated = entity with { DataJson = data, Version = entity.Version + 1, UpdatedAt = ctx.Now };
            // Just the difference is charged: 120 bytes replaced by 200 adds 80, and the entity
            // count stays the same.
            Charge(w, ctx, 0, Bytes(data) - Bytes(entity.DataJson));
            w.UpdateEntity(id, data, updated.Version, ctx.Now);
            return BackendReply.Ok(ToJson(updated));
        });
    }

    private static Task<BackendReply> Delete(CallContext ctx, Params p)
    {
        var id = p.Str("entityId", 64);
        var version = p.OptLong("version", -1) ?? -1;
        return ctx.Store.Write(w =>
        {
            var entity = Writable(w, ctx, id, version);
            // Both amounts are zero or less, so the quota test in Charge cannot stop a player from
            // freeing space. The size comes from the row looked up before the deletion.
            Charge(w, ctx, -1, -Bytes(entity.DataJson));
            w.DeleteEntity(id);
            return BackendReply.Ok(new JObject { ["entityId"] = id });
        });
    }

    /// <summary>
    /// Accepts names of letters, digits and underscores joined by dots, none starting with a digit:
    /// "ride.size_2" passes, while "2a", "a..b" and "a-b" do not. Filter builds a path from the
    /// text, so quotes and brackets must stay out.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*$")]
    private static partial Regex DataPath();

    /// <summary>Reads a listing filter: "entityType", "ownerId" and "entityIndexedId" match exactly, "data.a.b" compares a member of the data.</summary>
    internal static EntityFilter Filter(JObject where)
    {
        string? type = null, owner = null, indexed = null;
        var data = new List<(string, object?)>();
        foreach (var member in where.Properties())
        {
            string Text() => member.Value.Type == JTokenType.String && ((string)member.Value!).Length <= 256
                ? NoNul((string)member.Value!)
                : throw BackendFailure.BadParameter($"Filter member \"{member.Name}\" must be a string.");
            switch (member.Name)
            {
                case "entityType": type = Text(); break;
                case "ownerId": owner = Text(); break;
                case "entityIndexedId": indexed = Text(); break;
                default:
                    // The range [5..] drops the "data." prefix, so "data.ride.size" is checked as
                    // "ride.size" and later becomes the path "$.ride.size". Once eight data
                    // conditions are collected, a ninth is refused here too.
                    if (!member.Name.StartsWith("data.", StringComparison.Ordinal) || !DataPath().IsMatch(member.Name[5..]) || data.Count >= 8)
                        throw BackendFailure.BadParameter($"Unknown filter member \"{member.Name}\".");
                    // A boolean is handed on as 1 or 0, so the filter carries only null, text,
                    // long or double; objects and arrays are refused.
                    object? value = member.Value.Type switch
                    {
                        JTokenType.Null => null,
                        JTokenType.String => NoNul((string)member.Value!),
                        JTokenType.Integer => (long)member.Value,
                        JTokenType.Float => (double)member.Value,
                        JTokenType.Boolean => (bool)member.Value ? 1L : 0L,
                        _ => throw BackendFailure.BadParameter($"Filter member \"{member.Name}\" must be a string, number, boolean or null."),
                    };
                    data.Add(("$." + member.Name[5..], value));
                    break;
            }
        }
        return new EntityFilter(type, owner, indexed, data);
    }

    // As in names and types: storage ends a text at NUL, so a filter holding one would match something else.
    private static string NoNul(string text) =>
        text.Contains('\0', StringComparison.Ordinal) ? throw BackendFailure.BadParameter("A filter holds a NUL character.") : text;

    // Written straight to UTF-8 with the stored data as it is: a listing of large entities costs one copy of them, not a tree and strings.
    private static Task<BackendReply> List(CallContext ctx, Params p)
    {
        var filter = Filter(p.OptObj("where") ?? new JObject());
        var max = p.OptInt("maxReturn", 100, 1, int.MaxValue);
        return ctx.Store.Read(r =>
        {
            // A maxReturn of 2000 becomes 500 rather than an error, and the byte limit applies
            // beside the count. The filter is not narrowed to the caller, who must send "ownerId"
            // to get only their own entities.
            var (list, more) = r.ListEntities(filter, Math.Min(max, MaxListReturn), ctx.Options.MaxListBytes);
            return ReplyWriter.Reply(w =>
            {
                w.StartObject();
                w.Name("entityList"u8);
                w.StartArray();
                foreach (var e in list) WriteEntity(w, e);
                w.EndArray();
                w.Name("entityListCount"u8);
                w.Value(list.Count);
                w.Name("moreAfter"u8);
                w.Value(more);
                w.EndObject();
            });
        });
    }

    private static void WriteEntity(ReplyWriter w, EntityRow e)
    {
        w.StartObject();
        w.Name("entityId"u8);
        w.Value(e.EntityId);
        w.Name("entityType"u8);
        w.Value(e.EntityType);
        w.Name("entityIndexedId"u8);
        if (e.IndexedId == null) w.RawValue("null");
        else w.Value(e.IndexedId);
        w.Name("version"u8);
        w.Value(e.Version);
        w.Name("ownerId"u8);
        w.Value(e.OwnerId);
        w.Name("createdAt"u8);
        w.Value(e.CreatedAt);
        w.Name("updatedAt"u8);
        w.Value(e.UpdatedAt);
        w.Name("data"u8);
        w.RawValue(e.DataJson);
        w.EndObject();
    }

    private static Task<BackendReply> ReadSingleton(CallContext ctx, Params p)
    {
        var type = EntityType(p);
        if (ServerSingletons.Contains(type)) return ctx.Store.Read(r => BackendReply.Ok(ToJson(FollowList(r, ctx.ProfileId, type))));
        // A singleton never written answers with an empty reply text.
        return ctx.Store.Read(r => r.GetSingleton(ctx.ProfileId, type) is { } s ? BackendReply.Ok(ToJson(s)) : BackendReply.Empty());
    }

    /// <summary>The "following" or "followers" singleton, made from the follow rows: {"follow":"id;id;"} and, for followers, "count".</summary>
    internal static EntityRow FollowList(IStoreReader r, string profileId, string type)
    {
        JObject data;
        // Any type other than "following" is answered as followers, so callers must check against
        // ServerSingletons first, as ReadSingleton does.
        if (type == "following")
        {
            data = new JObject { ["follow"] = Joined(r.ListFollowing(profileId, ScriptOperations.MaxFollowing)) };
        }
        else
        {
            // The ids are limited by MaxListedFollowers while the count is asked for separately,
            // so "count" can exceed the number of ids listed.
            data = new JObject
            {
                ["follow"] = Joined(r.ListFollowers(profileId, ScriptOperations.MaxListedFollowers)),
                ["count"] = r.CountFollowers(profileId),
            };
        }
        var latest = r.LatestFollow(profileId);
        // This row is made for the reply, not read from the singletons. Its version is fixed at 1,
        // so a reader cannot notice a change by the version, only by the data or the times.
        return new EntityRow($"{type}-{profileId}", type, null, profileId, 1, Compact(data), latest, latest);
    }

    /// <summary>
    /// The last id gets its semicolon too: two ids give "a;b;", one gives "a;" and none gives an
    /// empty text.
    /// </summary>
    private static string Joined(IReadOnlyList<string> ids) => ids.Count == 0 ? "" : string.Join(';', ids) + ";";

    private static Task<BackendReply> UpdateSingleton(CallContext ctx, Params p)
    {
        var type = EntityType(p);
        if (ServerSingletons.Contains(type)) throw BackendFailure.Forbidden(ReasonCodes.ServerKept, $"\"{type}\" is kept by the server.");
        var version = p.OptLong("version", -1) ?? -1;
        var data = p.Data("data");
        return ctx.Store.Write(w =>
        {
            var current = w.GetSingleton(ctx.ProfileId, type);
            // A singleton never written counts as version 0, so sending 0 means write only if none
            // exists yet. With version 3 stored, 3 or -1 passes and 0 is refused.
            if (version != -1 && (current?.Version ?? 0) != version)
                throw new BackendFailure(409, ReasonCodes.VersionMismatch, "The singleton is at another version.");
            // A first write is charged as one entity plus all its bytes, a later one as the byte
            // difference alone, so the current row must be read before the upsert.
            Charge(w, ctx, current == null ? 1 : 0, Bytes(data) - (current == null ? 0 : Bytes(current.DataJson)));
            return BackendReply.Ok(ToJson(w.UpsertSingleton(ctx.ProfileId, type, data, ctx.Now)));
        });
    }

    private static Task<BackendReply> DeleteSingleton(CallContext ctx, Params p)
    {
        var type = EntityType(p);
        if (ServerSingletons.Contains(type)) throw BackendFailure.Forbidden(ReasonCodes.ServerKept, $"\"{type}\" is kept by the server.");
        return ctx.Store.Write(w =>
        {
            // With nothing stored there is nothing to give back, and no failure is raised here,
            // unlike deleteEntity on an unknown id.
            if (w.GetSingleton(ctx.ProfileId, type) is { } current) Charge(w, ctx, -1, -Bytes(current.DataJson));
            w.DeleteSingleton(ctx.ProfileId, type);
            return BackendReply.Ok(new JObject { ["entityType"] = type });
        });
    }

    internal static string Compact(JToken token) => token.ToString(Formatting.None);
}
