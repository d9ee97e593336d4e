/*
 * Asks the native-ad SDK for one ad and turns it into a CrossPromoEntry. LoadAd first rules out
 * VR, a missing token or weight and a request already in the scene; each refusal calls failed, on
 * which CrossPromoData falls back to its feed.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster.Game.Ads;

/// <summary>Realtime cross-promotion entries from the native-ad SDK, asked with a chance of the profile's weight; one request per scene.</summary>
public sealed class PubnativeRT : IRealTimeTarrowProvider
{
    public void LoadAd(Action<CrossPromoEntry> succeeded, Action<string> failed)
    {
        var vr = QvApi.VR;
        if (vr != null && vr.IsVREnabled())
        {
            failed("No VR support");
            return;
        }
        var profile = QvApi.Settings.BuildProfile;
        int weight = profile.pubnativeWeight;
        string token = profile.pubnativeID ?? "";
        // With draws from 1 to 100, a weight of 30 passes on 30 of them and a weight of 100 on
        // all.
        if (weight <= 0 || token.Length == 0 || weight < GameRandom.Range(1, 101))
        {
            failed("No apptoken or weight (skip)");
            return;
        }
        if (EngineObject.FindObjectOfType<NativeAdRequest>() != null)
        {
            failed("Scene limit");
            return;
        }
        var request = new GameObject("[native-ad]").AddComponent<NativeAdRequest>();
        request.AddParameter("apptoken", token);
        request.AddParameter("bundleid", QvApi.Settings.GetAppID());
        request.RequestAd(ad =>
        {
            // Realtime entries do not go through AddData, so the installed check is made here.
            if (ad.AppId.Length > 0 && NativeUtils.IsPackageInstalled(ad.AppId))
            {
                failed("App already installed");
                return;
            }
            // The customer "pubnative" makes the impression count as paid, and allowVR false lets
            // the tile hide itself when VR is switched on.
            var entry = new CrossPromoEntry(ad.Title, ad.BannerUrl, ad.ClickUrl, "sponsored", "pubnative", ad.AppId, false) { isRealtime = true };
            entry.impressionBeacons.AddRange(ad.ImpressionBeacons);
            entry.clickBeacons.AddRange(ad.ClickBeacons);
            succeeded(entry);
        }, failed);
    }
}
