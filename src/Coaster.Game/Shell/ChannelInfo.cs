using System.Globalization;
using System.Xml.Linq;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>
/// One channel of the channel catalogue: a video channel, a builder ride (<see cref="isWUX"/>) or a scene.
/// Everything in it comes from the catalogue text, which may come from outside.
/// </summary>
public class ChannelInfo
{
    public const string HistoryKey = "app.channelhistory";
    public const string HistoryPrefix = "app.chi.";
    /// <summary>Items read of one channel; the rest are left out.</summary>
    public const int MaxContent = 100;

    public string title = "Channel ?";
    public bool isFavs;
    /// <summary>The channel names a builder ride, whose id is <see cref="wux"/>.</summary>
    public bool isWUX;
    public string wux = "";
    public string icon = "default";
    public string action = "";
    public string actionLabel = "More Info";
    public bool randomize = true;
    public bool allowad = true;
    public bool isNew;
    public bool isUpdated;
    public string requires = "";
    public string scene = "";
    public int orientation = 180;
    public List<ContentInfo> content = new();

    /// <summary>
    /// One "channel" element's text as a channel, or null when it is not XML, is filtered out for this build
    /// or has nothing to show. The history entry is written but not saved: the catalogue read saves once.
    /// </summary>
    public static ChannelInfo? Parse(string xmlData, bool allowEmptyContent)
    {
        try
        {
            var root = QvApi.ParseXml(xmlData).Root;
            if (root is null) return null;

            string store = GetAtt(root, "store", "");
            if (store.Length > 0 && !store.Contains(QvApi.Settings.GetTargetStore().ToString().ToLowerInvariant(), StringComparison.Ordinal)) return null;
            string requires = GetAtt(root, "requires", "");
            if (requires.Contains("vrad", StringComparison.Ordinal) && !QvApi.Ads.SupportsExperienceAds()) return null;

            var channel = new ChannelInfo
            {
                requires = requires,
                title = GetAtt(root, "title", "Channel ?"),
                isFavs = GetAtt(root, "favs", false),
                wux = GetAtt(root, "wux", ""),
                icon = GetAtt(root, "icon", "default"),
                action = GetAtt(root, "action", ""),
                actionLabel = GetAtt(root, "actionlabel", "More Info"),
                randomize = GetAtt(root, "randomize", true),
                allowad = GetAtt(root, "allowad", true),
                scene = GetAtt(root, "scene", ""),
                orientation = GetAtt(root, "orientation", 180),
            };
            channel.isWUX = channel.wux.Length > 0;
            GetFreshState(channel.title, xmlData, ref channel.isNew, ref channel.isUpdated);

            foreach (var item in root.Elements("content").Take(MaxContent))
            {
                channel.content.Add(new ContentInfo
                {
                    title = GetAtt(item, "title", ""),
                    url = GetAtt(item, "url", ""),
                    startSeek = GetAtt(item, "start", -1f),
                    quality = GetAtt(item, "quality", 720),
                    type = ContentInfo.TypeOf(GetAtt(item, "type", "")),
                    playerType = ContentInfo.PlayerOf(GetAtt(item, "player", "")),
                });
            }
            return allowEmptyContent || channel.isWUX || channel.content.Count > 0 || channel.scene.Length > 0 ? channel : null;
        }
        catch (System.Xml.XmlException)
        {
            return null;
        }
    }

    /// <summary>
    /// Marks the channel new (title not seen) or updated (text changed) once the history is on, and
    /// records its text. The key is opaque: the title is only a preference name's tail.
    /// </summary>
    public static void GetFreshState(string title, string xml, ref bool isNew, ref bool isUpdated)
    {
        isNew = isUpdated = false;
        string key = HistoryPrefix + title;
        if (Preferences.GetInt(HistoryKey, 0) > 0)
        {
            string last = Preferences.GetString(key, "");
            if (last.Length == 0) isNew = true;
            else if (last != xml) isUpdated = true;
        }
        Preferences.SetString(key, xml);
    }

    public static string GetAtt(XElement element, string attribute, string defaultValue) =>
        element.Attribute(attribute)?.Value ?? defaultValue;

    public static int GetAtt(XElement element, string attribute, int defaultValue) =>
        element.Attribute(attribute) is { } a && int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float GetAtt(XElement element, string attribute, float defaultValue) =>
        element.Attribute(attribute) is { } a && float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    /// <summary>"false" gives false, "true" gives true, anything else the default; case does not count.</summary>
    public static bool GetAtt(XElement element, string attribute, bool defaultValue)
    {
        if (element.Attribute(attribute) is not { } a) return defaultValue;
        string value = a.Value.ToLowerInvariant();
        return value != "false" && (value == "true" || defaultValue);
    }
}
