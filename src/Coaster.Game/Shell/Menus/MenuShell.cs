/*
 * Carries out what the menus ask of the rest of the game: opening the builder, a 3D ride, the
 * claim screen or a video channel, and filling the video tiles. The tiles come from
 * FetchContent.channels in one of two ways, by filling slots that already exist or by cloning a
 * template. Both name a tile after its channel's index in that list, and OpenVideoChannel takes an
 * index into the same list, so positions must be kept even when channels are skipped.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Ads;
using Coaster.Game.Builder;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;

namespace Coaster.Game.Shell;

/// <summary>The shell's side of the menus: the builder's entry, the ride scenes, the claim screen and the channel catalogue's tiles.</summary>
public sealed class MenuShell : IMenuShell
{
    /// <summary>
    /// Names of a tile's mark objects. MenuScreens.VideoTile creates them under these names and
    /// SetFreshState finds them by the same ones.
    /// </summary>
    public const string MarkNew = "@new@";
    public const string MarkUpdated = "@updated@";
    public const string MarkType = "@type@";

    public void OpenBuilder(WUXO_RIDE_DATA? ride, bool play, string section) => BuilderManager.OpenWUX(ride, play, section);

    public void Open3DRide(string scene, bool inVr)
    {
        // Set before the call below, which takes over the scene name; nothing after that call
        // could still reach the ride in time.
        Ride3DManager.autoStartInVR = inVr;
        AdService.TryShowAdBeforeRide(true, scene);
    }

    public void OpenClaimEarnings(WUXO_EARNINGS_LIST earnings) => RewardsManager.OpenClaimEarnings(earnings);

    /// <summary>
    /// Slot and channel are paired by index, and gaps are not closed up. With six slots and four
    /// channels, of which channel 1 has no items, slots 0, 2 and 3 are filled, the others hidden,
    /// and 3 is returned.
    /// </summary>
    public int ListFillVideoRides(Transform rootItems)
    {
        var channels = FetchContent.channels;
        var slots = rootItems.ToList();
        int filled = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            // A channel without items has nothing to play: its slot goes too.
            if (i < channels.Count && channels[i].action.Length == 0 && channels[i].content.Count > 0)
            {
                FillChannelToUI(slots[i], i, channels[i]);
                filled++;
            }
            else slots[i].gameObject.SetActive(false);
        }
        return filled;
    }

    /// <summary>
    /// Here the slot itself carries the image, unlike a cloned tile, where the first child does. A
    /// slot without a text or an image skips that part.
    /// </summary>
    private static void FillChannelToUI(Transform slot, int index, ChannelInfo channel)
    {
        slot.name = index.ToString(CultureInfo.InvariantCulture);
        var title = slot.GetComponentInChildren<Text>(true);
        if (title != null) title.text = channel.title;
        if (slot.GetComponent<Image>() is { } image) DashboardBase.SetSprite(image, channel.icon);
    }

    /// <summary>
    /// Skips channels that are marked isWUX or name a scene, and returns how many tiles it made. If
    /// channels 0 and 2 are skipped out of four, the clones are named 1 and 3 and the result is 2.
    /// </summary>
    public int ListGenVideoRides(GameObject template)
    {
        var channels = FetchContent.channels;
        int made = 0;
        for (int i = 0; i < channels.Count; i++)
        {
            if (channels[i].isWUX || channels[i].scene.Length > 0) continue;
            AddChannelToUI(template, i, channels[i]);
            made++;
        }
        // Must follow the loop, as the clones are copied from it. It goes even when no tile was
        // made, so a template serves one call.
        EngineObject.Destroy(template);
        return made;
    }

    private static void AddChannelToUI(GameObject template, int index, ChannelInfo channel)
    {
        var clone = EngineObject.Instantiate(template, template.transform.parent);
        clone.transform.localScale = template.transform.localScale;
        clone.name = index.ToString(CultureInfo.InvariantCulture);
        // A clone without children keeps its name and place but gets no title, icon or marks.
        if (clone.transform.childCount == 0) return;
        var first = clone.transform.GetChild(0);
        var title = first.GetComponentInChildren<Text>(true);
        if (title != null) title.text = channel.title;
        if (first.GetComponent<Image>() is { } image) DashboardBase.SetSprite(image, channel.icon);
        SetFreshState(first, channel);
    }

    /// <summary>The marks of a channel tile: new, updated, and whether it names a scene; none in VR.</summary>
    public static void SetFreshState(Transform button, ChannelInfo chi)
    {
        // Leaves the marks as they are, which for a tile from VideoTile means hidden.
        if (QvApi.VR.IsVREnabled()) return;
        button.Find(MarkNew)?.gameObject.SetActive(chi.isNew);
        button.Find(MarkUpdated)?.gameObject.SetActive(chi.isUpdated);
        button.Find(MarkType)?.gameObject.SetActive(chi.scene.Length > 0);
    }

    /// <summary>A channel outside the catalogue or without items opens nothing.</summary>
    public void OpenVideoChannel(int channel)
    {
        var channels = FetchContent.channels;
        // Valid indexes run from 0 to Count - 1, so an empty catalogue refuses them all.
        if (channel < 0 || channel >= channels.Count)
        {
            Debug.LogWarning($"no video channel {channel}: the catalogue has {channels.Count}");
            return;
        }
        if (channels[channel].content.Count == 0)
        {
            Debug.LogWarning($"video channel {channel} (\"{channels[channel].title}\") has no items");
            return;
        }
        // A channel opens by its first item; the count check above guarantees there is one.
        Application.OpenURL(channels[channel].content[0].url);
    }
}
