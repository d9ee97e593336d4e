/*
 * Times two waits of a player, opening the menu and carrying over an old ride store, and returns
 * the medians plus the slowest menu opening. MeasureMenu has MenuPlayer fill a temporary folder
 * through a host of its own, then runs the game in a second host on that folder and reloads the
 * menu scene round after round. MeasureLegacyImport starts each round on a new, unseeded folder.
 * An unreached menu, a listing that never shows or a wrong ride count throws instead of giving a
 * figure.
 */
using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Storage;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;

namespace Coaster.Bench.Shell;

/// <summary>
/// The main menu for a player with 30 own rides, 20 likes and 100 top rides, headless on the embedded backend:
/// "menu" from its load to its first frame, and to the frame where every listing (featured, own, liked, top, new,
/// value, views) shows its tiles, each round with the caches cleared (goal: under 150 ms). And the carry-over of a
/// legacy store of 20 rides of 20 KB, from the own-ride request to its answer (goal: under 500 ms).
/// </summary>
public sealed class MenuFigures : IQuickFigures
{
    /// <summary>
    /// Recorded menu rounds; the loop runs two more whose times are dropped.
    /// </summary>
    private const int Rounds = 8;

    public IEnumerable<Figure> Run()
    {
        var (first, open) = MeasureMenu();
        var import = MeasureLegacyImport();
        return
        [
            new("shell.menu_load_to_first_frame", Median(first), "ms"),
            new("shell.menu_open", Median(open), "ms"),
            new("shell.menu_open.max", open.Max(), "ms"),
            new("shell.legacy_import_20", Median(import), "ms"),
        ];
    }

    private static (List<double> first, List<double> open) MeasureMenu()
    {
        var folder = Directory.CreateTempSubdirectory("coaster-bench-menu-").FullName;
        var first = new List<double>();
        var open = new List<double>();
        using (var host = SeededHost(folder))
        {
            CoasterGame.RegisterScenes();
            qvPrivacy.SetConsent(qvPrivacy.TOPIC_BASIC, true);
            // Start-up runs through to the menu once before any clock starts, so the rounds time
            // only a reload of the menu scene.
            SceneManager.LoadScene(0);
            if (!host.RunUntil(() => SceneManager.GetActiveScene().name == SceneNames.Menu, 60 * 120)) throw new InvalidOperationException("never reached the menu");
            for (int round = 0; round < Rounds + 2; round++)
            {
                // Emptied before the clock starts: a cache kept from the last round would let a
                // listing fill without asking the backend again.
                DashboardBase.ClearCacheUserRides();
                DashboardBase.ClearUserLikesCache();
                RideService.Current.topRides = null;
                RideService.Current.favsCache = null;
                var watch = Stopwatch.StartNew();
                SceneManager.LoadScene(SceneNames.Menu);
                host.Step();
                double firstFrame = watch.Elapsed.TotalMilliseconds;
                var menu = EngineObject.FindObjectOfType<DashboardNormal>()!;
                menu.ActivateFeatured();
                menu.ActivateWUX();
                menu.ClickMyLikes();
                menu.ActiveListingNew();
                menu.ActiveListingValue();
                menu.ActiveListingViews();
                // The message names each listing as waiting while its template still exists, which
                // shows the one that held up the round.
                if (!host.RunUntilReal(() => AllShown(menu), 30))
                    throw new InvalidOperationException("the listings never all showed: " + string.Join(", ", new object?[] { menu.templateTopMain, menu.templateMyWUX, menu.templateMyLike,
                        menu.templateTopWUX, menu.templateNewWUX, menu.templateValueWUX, menu.templateViewsWUX }.Select(t => t is EngineObject o && o != null ? "waiting" : "shown"))
                        + "; own rides " + menu.GetLoadedUserRidesCount());
                watch.Stop();
                // Rounds 0 and 1 only warm up the code, leaving 8 samples in each list.
                if (round < 2) continue;
                first.Add(firstFrame);
                open.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        // The host is disposed by now, so it no longer uses the folder. A folder that can't be
        // deleted is left behind rather than losing the figures.
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return (first, open);
    }

    /// <summary>
    /// A listing counts as shown once its template is gone. The own rides must also number exactly
    /// OwnRides, so a partly loaded list doesn't stop the clock early.
    /// </summary>
    private static bool AllShown(DashboardNormal m) =>
        m.templateTopMain == null && m.templateMyWUX == null && m.templateMyLike == null && m.templateTopWUX == null
        && m.templateNewWUX == null && m.templateValueWUX == null && m.templateViewsWUX == null
        && m.GetLoadedUserRidesCount() == MenuPlayer.OwnRides;

    /// <summary>
    /// Seed disposes its host before returning, so the two hosts never share the folder at the same
    /// time. The caller owns the returned host.
    /// </summary>
    private static HeadlessHost SeededHost(string folder)
    {
        MenuPlayer.Seed(folder);
        return new HeadlessHost(folder, filePreferences: true, services: s => s.Add<IBackendTransport>(new InProcessTransport(folder)));
    }

    /// <summary>
    /// A fresh folder each round means that the import has its work to do again. Five rounds run
    /// and the first is dropped, so the median is the third smallest of four times.
    /// </summary>
    private static List<double> MeasureLegacyImport()
    {
        var times = new List<double>();
        var document = MenuPlayer.Document(20 * 1024);
        for (int round = 0; round < 5; round++)
        {
            var folder = Directory.CreateTempSubdirectory("coaster-bench-legacy-").FullName;
            using (var host = new HeadlessHost(folder, filePreferences: true, services: s => s.Add<IBackendTransport>(new InProcessTransport(folder))))
            {
                // Signing in completes before the clock starts and is not part of the import's
                // time.
                bool signedIn = false;
                WUXO.SignIn(() => signedIn = true, e => throw new InvalidOperationException(e.ToString()));
                host.RunUntilReal(() => signedIn);
                // Rides take the ids 1 to 20, and the store's own id is one past the last.
                var store = new WUXLocalStorage
                {
                    rides = Enumerable.Range(0, 20).Select(i => new RideData { id = i + 1, name = "Old ride " + i, data = document }).ToList(),
                    id = 21,
                };
                Preferences.SetString(WUXLocalStorage.PrefKey, store.JsonExport());
                var menu = new GameObject("menu").AddComponent<DashboardBase>();
                host.Step();
                // -1 stands for no answer yet. An empty list gives 0, which ends the wait and then
                // fails the check for 20 rides.
                int count = -1;
                var watch = Stopwatch.StartNew();
                menu.GetRidesUserOwned(l => count = l.rides.Count, e => throw new InvalidOperationException(e.ToString()));
                if (!host.RunUntilReal(() => count >= 0, 30)) throw new InvalidOperationException("the import never answered");
                watch.Stop();
                if (count != 20) throw new InvalidOperationException("expected 20 rides, got " + count);
                if (round > 0) times.Add(watch.Elapsed.TotalMilliseconds);
            }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy and leaves the list as it was. An even count gives the upper middle value:
    /// index 4, the fifth smallest, for 8 rounds. An empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}

/// <summary>
/// A data folder holding a player with 30 own rides, 20 likes and 100 top rides of other players, for the menu's
/// figures; the window's figure runs the game on it (<c>--seed-menu-player DIR</c>).
/// </summary>
public static class MenuPlayer
{
    /// <summary>
    /// AllShown waits for exactly this many, so the seeded data and the wait change together.
    /// </summary>
    public const int OwnRides = 30;
    /// <summary>
    /// Must not exceed TopRides, since Seed likes the first of those rides.
    /// </summary>
    public const int Likes = 20;
    public const int TopRides = 100;

    /// <summary>A ride document of about <paramref name="bytes"/> bytes.</summary>
    public static string Document(int bytes)
    {
        var pieces = new List<string>();
        // A rough allowance for the wrapper text. Each piece is 63 characters plus a comma, so
        // 2048 bytes takes 32 pieces and gives 2080 characters: the result runs slightly over the
        // request.
        int size = 20;
        for (int i = 0; size < bytes; i++)
        {
            var piece = "{\"templateId\":\"straight\",\"ps\":1,\"instanceConfig\":{\"speed\":0." + i % 10 + "}}";
            pieces.Add(piece);
            size += piece.Length + 1;
        }
        return "{\"instances\":[" + string.Join(",", pieces) + "],\"rideName\":\"Old\"}";
    }

    public static void Seed(string folder)
    {
        using var host = new HeadlessHost(folder, filePreferences: true, services: s => s.Add<IBackendTransport>(new InProcessTransport(folder)));
        // The cast reaches the backend behind the transport, so the rows can be written straight
        // to its store instead of through a game call for each ride.
        var backend = ((InProcessTransport)host.Engine.Services.Get<IBackendTransport>()).Backend;
        bool signedIn = false;
        WUXO.SignIn(() => signedIn = true, e => throw new InvalidOperationException(e.ToString()));
        host.RunUntilReal(() => signedIn);
        // Read after the sign-in, as the own rides below are stored under this id.
        string me = qvCloud.CloudUserId();
        var others = new List<WUXO_RIDE_DATA>();
        var document = Document(2 * 1024);
        backend.Store.Write(w =>
        {
            long now = backend.Now;
            // Each top ride has its own owner and profile, and enters all four boards with the
            // same score, from 1000 for ride 0 to 1099 for ride 99.
            for (int i = 0; i < TopRides; i++)
            {
                string owner = "bench-player-" + i, id = "bench-top-" + i;
                w.InsertProfile(new ProfileRow(owner, "Park " + i, 0, 1, 0, 0, now));
                var ride = new WUXO_RIDE_DATA { rideDataId = id, name = "Top ride " + i, jsonData = document, listed = true, owner = owner, rideValue = 1000 + i, contentTags = ["forest"] };
                w.InsertEntity(new EntityRow(id, "wuxRide", null, owner, 1, ride.ExportJson(), now, now));
                var payload = new WUXO_RIDE_REF { rideDataId = id, name = ride.name, contentTags = ride.contentTags }.ExportJson();
                foreach (var board in new[] { "wuxTopRides", "wuxRidesNew", "wuxRidesValue", "wuxMostViewed" })
                    w.UpsertLeaderboardEntry(board, owner, 1000 + i, payload, now);
                others.Add(ride);
            }
            for (int i = 0; i < OwnRides; i++)
            {
                string id = "bench-own-" + i;
                // Every third ride, 10 of the 30, is unlisted and has only a draft; the other 20
                // are listed with both documents filled. The times in the row rise by one per
                // ride, giving them a definite order.
                var ride = new WUXO_RIDE_DATA { rideDataId = id, name = "My ride " + i, jsonData = i % 3 == 0 ? "" : document, jsonDataDraft = document, owner = me, listed = i % 3 != 0 };
                w.InsertEntity(new EntityRow(id, "wuxRide", null, me, 1, ride.ExportJson(), now + i, now + i));
            }
            return true;
        }).GetAwaiter().GetResult();
        // Likes go through the game's own call, one at a time, once the write above has finished
        // and the liked rides exist.
        for (int i = 0; i < Likes; i++)
        {
            bool liked = false;
            WUXO.AddUserFavs(others[i], () => liked = true, e => throw new InvalidOperationException(e.ToString()));
            host.RunUntilReal(() => liked);
        }
        // Saved before this host goes away, because the next one on the folder also uses file
        // preferences.
        Preferences.Save();
    }
}
