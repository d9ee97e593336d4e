using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Online;

public static partial class WUXO
{
    public const string LicensesSingleton = "wuxContentLicenses";

    /// <summary>The content catalogue, read once from the text resource the setting "contentDB" names.</summary>
    public static WUXO_CONTENT_DATABASE contentDB
    {
        get
        {
            if (State.content is not null) return State.content;
            var name = QvApi.Settings?.GetVariable("contentDB", "contentDB") ?? "contentDB";
            State.content = new WUXO_CONTENT_DATABASE();
            var text = Resources.Load<TextAsset>(name);
            if (text is null) Debug.LogWarning("No content catalogue \"" + name + "\"");
            else State.content.TryImportJson(text.text, "content catalogue");
            foreach (var pack in State.content.propPacks)
                foreach (var prop in pack.props)
                    prop.packId = pack.packId;
            return State.content;
        }
    }

    /// <summary>Owned content by id; nothing until the first successful refresh.</summary>
    public static Dictionary<string, WUXO_CONTENT_LICENSE>? contentLicenses => State.licenses?.licenses;

    /// <summary>Reloads the owned content; a player without the singleton owns nothing (an empty map).</summary>
    public static void RefreshContentLicenses(Action? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() => qvCloud.GetUserSingeltonData(LicensesSingleton, r =>
        {
            var list = new WUXO_CONTENT_LICENSE_LIST();
            if (!string.IsNullOrEmpty(r.result)) list.TryImportJson(r.result, "content licences");
            State.licenses = list;
            succeeded?.Invoke();
        }, f => failed?.Invoke(new WUXO_ERROR(f))), failed);

    /// <summary>
    /// Buys the content id for crowns: refused when short of crowns, answered with the held licence when already owned,
    /// otherwise stored first and paid once stored. A failed write takes the licence back out of the local map.
    /// </summary>
    public static void PurchaseContentLicenses(string lic, int diamonds, Action<WUXO_CONTENT_LICENSE>? succeeded, Action<WUXO_ERROR>? failed) =>
        SignIn(() =>
        {
            // A negative price would store the licence for nothing and raise the local balance.
            if (diamonds < 0)
            {
                failed?.Invoke(new WUXO_ERROR(ClientError, "Invalid price"));
                return;
            }
            if (State.diamondAmount < diamonds)
            {
                failed?.Invoke(new WUXO_ERROR(InsufficientCurrency, "Insuffucient Currency"));
                return;
            }
            if (State.licenses is null) RefreshContentLicenses(Buy, failed);
            else Buy();

            void Buy()
            {
                var licenses = State.licenses!;
                if (licenses.licenses.TryGetValue(lic, out var owned))
                {
                    succeeded?.Invoke(owned);
                    return;
                }
                var license = new WUXO_CONTENT_LICENSE { licenseId = lic };
                licenses.licenses[lic] = license;
                qvCloud.UpdateUserSingeltonData(LicensesSingleton, licenses.ExportJson(), _ =>
                {
                    qvCloud.RunServerScript("wuxConsumeVC", [new("diamonds", diamonds)]);
                    State.diamondAmount -= diamonds;
                    UpdateVCTracking();
                    QvApi.Analytics?.TrackEvent("wux_purchaseLicense", new Dictionary<string, object> { ["content"] = lic });
                    succeeded?.Invoke(license);
                }, f =>
                {
                    // Unpaid content must not read as owned, nor let a later purchase of it succeed for free.
                    if (licenses.licenses.TryGetValue(lic, out var held) && ReferenceEquals(held, license)) licenses.licenses.Remove(lic);
                    failed?.Invoke(new WUXO_ERROR(f));
                });
            }
        }, failed);
}
