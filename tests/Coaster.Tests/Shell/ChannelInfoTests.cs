/*
 * Checks how a channel's XML becomes a ChannelInfo, when it is dropped instead, and how it is
 * marked new or updated. Parse takes only the text and a flag, yet its result also depends on the
 * running game's settings and stored preferences, so the tests that parse first boot a game
 * through Launch. The table test turns each row's expected string into separate checks, reading
 * values by name through Field. The history test is one sequence in which each parse changes what
 * the next one finds.
 */
using Coaster.Engine;
using Coaster.Game.Shell;
using Coaster.Tests.Framework;

namespace Coaster.Tests.Shell;

public class ChannelInfoTests
{
    /// <summary>
    /// The settings are written before boot, and the game is run up to its start scene before it is
    /// handed over. The caller owns it and must dispose it.
    /// </summary>
    private static GameLaunch Launch(string target = "Other", bool experienceAds = false)
    {
        var game = GameLaunch.WithSettings((_, p) =>
        {
            p["target"] = target;
            p["enableExperienceAds"] = experienceAds;
        });
        game.Boot().RunToStartScene();
        return game;
    }

    // The catalogue's rules, one row each: the build's store, experience ads, the channel, and what is kept of it
    // (checks separated by ";"; null: the channel is dropped).
    public static TheoryData<string, bool, string, string?> Cases => new()
    {
        { "GooglePlay", false, "<channel store=\"googleplay,amazon\" scene=\"s\" />", "kept" },
        { "Amazon", false, "<channel store=\"googleplay,amazon\" scene=\"s\" />", "kept" },
        { "Other", false, "<channel store=\"googleplay,amazon\" scene=\"s\" />", null },
        { "AppStore", false, "<channel store=\"appstoretv\" scene=\"s\" />", "kept" },
        { "GooglePlay", false, "<channel store=\"GOOGLEPLAY\" scene=\"s\" />", null },
        { "Other", false, "<channel requires=\"vrad\" scene=\"s\" />", null },
        { "Other", true, "<channel requires=\"vrad\" scene=\"s\" />", "kept" },
        { "Other", false, "<channel requires=\"VRAD\" scene=\"s\" />", "kept" },
        { "Other", false, "<channel title=\"Empty\" />", null },
        { "Other", false, "<channel scene=\"ride\" />", "content=0" },
        { "Other", false, "<channel wux=\"r1\" />", "wux=r1;isWUX" },
        { "Other", false, "<channel wux=\"\" />", null },
        { "Other", false, "<channel scene=\"s\" randomize=\"no\" favs=\"yes\" />", "randomize;favs=False" },
        { "Other", false, "<channel scene=\"s\" favs=\"TRUE\" allowad=\"FALSE\" />", "favs=True;allowad=False" },
        { "Other", false, "<channel scene=\"s\" orientation=\"ninety\" />", "orientation=180" },
        { "Other", false, "<channel scene=\"s\" />", "title=Channel ?;icon=default;actionLabel=More Info" },
        { "Other", false, "<channel><content quality=\"\" start=\"12.5\" /></channel>", "quality=720;start=12.5" },
        { "Other", false, "<channel><content type=\"Video-2D\" player=\"CINEMA360\" /></channel>", "Video2D;Cinema360" },
        { "Other", false, "<channel><content type=\"hologram\" player=\"odd\" /></channel>", "Video360;UseDefault" },
        { "Other", false, "<channel><content type=\"wux\" player=\"club360\" /></channel>", "WuxRide;Club360" },
        { "Other", false, "not a channel", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCatalogueReadsEachChannelByItsRules(string target, bool experienceAds, string xml, string? expected)
    {
        // The variable is not used again, but the game must stay alive while Parse runs: the same
        // XML is kept for "Amazon" and dropped for "Other".
        using var game = Launch(target, experienceAds);
        var channel = ChannelInfo.Parse(xml, false);
        // A null row ends here, since a dropped channel has no fields to check.
        if (expected is null)
        {
            Assert.Null(channel);
            return;
        }
        Assert.NotNull(channel);
        // This is null for a channel without content, so rows that check type, player, quality or
        // start need a content element in their XML.
        var item = channel.content.FirstOrDefault();
        foreach (var check in expected.Split(';'))
        {
            // Bare words are matched first, then "field=value" pairs. "wux=r1;isWUX" gives two
            // checks: Field must return "r1" for wux, and isWUX must be true. "kept" has nothing
            // left to prove after the NotNull above. A misspelt word throws, so a bad row cannot
            // pass unnoticed.
            Assert.True(check switch
            {
                "kept" => true,
                "isWUX" => channel.isWUX,
                "randomize" => channel.randomize,
                "Video2D" or "Video360" or "WuxRide" => item!.type.ToString() == check,
                "Cinema360" or "UseDefault" or "Club360" => item!.playerType.ToString() == check,
                _ when check.Split('=') is [var field, var value] => Field(channel, item, field) == value,
                _ => throw new ArgumentException(check),
            }, $"{check} in {xml}");
        }
    }

    /// <summary>
    /// Values are compared as text, so booleans read "True" or "False" in the table. Numbers use
    /// the invariant culture; otherwise 12.5 would become "12,5" on some machines and fail.
    /// </summary>
    private static string Field(ChannelInfo c, ContentInfo? item, string field) => field switch
    {
        "title" => c.title,
        "icon" => c.icon,
        "actionLabel" => c.actionLabel,
        "wux" => c.wux,
        "favs" => c.isFavs.ToString(),
        "allowad" => c.allowad.ToString(),
        "orientation" => c.orientation.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "content" => c.content.Count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "quality" => item!.quality.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "start" => item!.startSeek.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentException(field),
    };

    [Fact]
    public void ANewRecordHasTheTablesDefaults()
    {
        var c = new ChannelInfo();
        // Comparing tuples checks the defaults in one go, and a failure prints both sides in full.
        Assert.Equal(("Channel ?", "default", "More Info", true, true, 180, 0), (c.title, c.icon, c.actionLabel, c.randomize, c.allowad, c.orientation, c.content.Count));
        var item = new ContentInfo();
        // A record built directly starts with the same 720 quality, Video360 and UseDefault that
        // the table expects from empty or unknown attributes.
        Assert.Equal(("", -1f, 720, ContentInfoType.Video360, PlayerType.UseDefault), (item.url, item.startSeek, item.quality, item.type, item.playerType));
    }

    // Off until the first read has finished; then an unseen title is new and a changed text updated, two channels
    // of one title share an entry, and a title-less channel is kept under "Channel ?".
    [Fact]
    public void TheHistoryMarksNewAndUpdatedChannelsOnceTheFirstReadIsDone()
    {
        using var game = Launch();
        // Not marked as new, although nothing is stored for "A" yet. This parse still writes the
        // entry that the next parse of "A" is compared with.
        Assert.False(ChannelInfo.Parse("<channel title=\"A\" scene=\"s\" />", false)!.isNew);
        // Setting the key by hand stands for a finished first read and switches the marking on.
        Preferences.SetInt(ChannelInfo.HistoryKey, 1);

        // The text equals the stored entry for "A", so it is neither new nor updated.
        var same = ChannelInfo.Parse("<channel title=\"A\" scene=\"s\" />", false)!;
        Assert.Equal((false, false), (same.isNew, same.isUpdated));
        var fresh = ChannelInfo.Parse("<channel title=\"B\" scene=\"s\" />", false)!;
        Assert.Equal((true, false), (fresh.isNew, fresh.isUpdated));
        // The title "B" is known by now, but scene "t" differs from the stored scene "s", so the
        // channel counts as updated rather than new.
        var twin = ChannelInfo.Parse("<channel title=\"B\" scene=\"t\" />", false)!;
        Assert.Equal((false, true), (twin.isNew, twin.isUpdated));

        // A channel dropped for having nothing to show still writes its entry; a store-filtered one does not.
        Assert.Null(ChannelInfo.Parse("<channel title=\"C\" />", false));
        // The entry is the channel's XML text itself, stored under the prefix plus the title.
        Assert.Equal("<channel title=\"C\" />", Preferences.GetString(ChannelInfo.HistoryPrefix + "C"));
        // The game was launched for "Other", so the store rule drops this channel before its
        // history is written.
        Assert.Null(ChannelInfo.Parse("<channel title=\"D\" store=\"amazon\" scene=\"s\" />", false));
        Assert.False(Preferences.HasKey(ChannelInfo.HistoryPrefix + "D"));
        // Only the entry written under the default title matters here, so the result is ignored.
        ChannelInfo.Parse("<channel scene=\"s\" />", false);
        Assert.True(Preferences.HasKey(ChannelInfo.HistoryPrefix + "Channel ?"));
    }
}
