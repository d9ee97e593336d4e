using Coaster.Engine;

namespace Coaster.Game.Builder;

// Stand-ins until the scenery and download work is in; the real members take precedence once they exist.
internal static class ScreensPendingShim
{
    public static Component? GetPropInstance(this BuilderManager bm, int index) => null;
    public static void RefreshScenery(this BuilderManager bm) { }
    public static int GetSceneryRequiredXp(this BuilderManager bm, string id) => 0;
    public static int GetSceneryUnlockPrice(this BuilderManager bm, string id) => 0;
    public static void DownloadAdditional(this AssetDownloadManager adm, string bundle, Action<bool> done) => done(string.IsNullOrEmpty(bundle));
    public static bool IsReadyToRide(this AssetDownloadManager adm) => true;
}
