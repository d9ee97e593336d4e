/*
 * Tests how settings variables are looked up and what start-up makes of them: the A/B group, the
 * device class and the values copied into the build profile. Most tests use Started, which writes
 * the defaults, puts online values straight into Settings.onlineSettings and runs to the start
 * scene, by which time the group is drawn and the last copy to the profile is done. Later changes
 * to online values reach the profile when ApplyToProfile runs again. The group is stored in the
 * preferences, which is why some tests delete its key or share a data directory between launches.
 */
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.Framework;

public class SettingsTests
{
    /// <summary>Starts the game with these shared and profile defaults and online values; "qv_ab" = "b;b" puts the user in group b.</summary>
    private static GameLaunch Started((string, string)[] shared, (string, string)[] profile, (string, string)[] online, Action<JObject>? editProfile = null)
    {
        var game = GameLaunch.WithSettings((core, p) =>
        {
            core["defaultSharedVariables"] = GameLaunch.Vars(shared);
            p["defaultVariables"] = GameLaunch.Vars(profile);
            editProfile?.Invoke(p);
        });
        // Added before Boot, so that the copies start-up makes into the build profile already see
        // them.
        foreach (var (name, value) in online) Settings.onlineSettings[name] = value;
        game.Boot().RunToStartScene();
        return game;
    }

    /// <summary>
    /// Columns are the story, the defaults, the online values, the name asked for and the expected
    /// value. With group b, "x" is tried as "b_x" first, online and then in the defaults, and as
    /// plain "x" when neither exists. An empty grouped value counts as found. Without a group,
    /// "b_x" is just another name.
    /// </summary>
    public static TheoryData<string, (string, string)[], (string, string)[], string, string?> Lookups => new()
    {
        { "online beats the default", new[] { ("x", "d") }, new[] { ("x", "o") }, "x", "o" },
        { "default only", new[] { ("x", "d") }, Array.Empty<(string, string)>(), "x", "d" },
        { "absent", Array.Empty<(string, string)>(), Array.Empty<(string, string)>(), "x", null },
        { "no group: grouped names are plain variables", new[] { ("b_x", "g") }, new[] { ("x", "o") }, "x", "o" },
        { "group b: grouped default beats plain online", new[] { ("qv_ab", "b;b"), ("b_x", "g") }, new[] { ("x", "o") }, "x", "g" },
        { "group b: grouped online beats grouped default", new[] { ("qv_ab", "b;b"), ("b_x", "g") }, new[] { ("b_x", "go") }, "x", "go" },
        { "group b: empty grouped value hides the plain one", new[] { ("qv_ab", "b;b"), ("x", "d") }, new[] { ("b_x", "") }, "x", "" },
        { "group b: no grouped value falls back", new[] { ("qv_ab", "b;b"), ("x", "d") }, Array.Empty<(string, string)>(), "x", "d" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void VariablesLookUpGroupFirstThenOnlineBeforeDefaults(string story, (string, string)[] defaults, (string, string)[] online, string name, string? expected)
    {
        using var game = Started(defaults, Array.Empty<(string, string)>(), online);
        // Compared by hand so that a failure shows the row's story.
        Assert.True(expected == QvApi.Settings.GetVariable(name), story);
        // The overload with a fallback treats an empty value like a missing one. In the row where
        // an empty "b_x" hides "x", the first overload gives an empty string and this one gives
        // "fallback".
        Assert.Equal(string.IsNullOrEmpty(expected) ? "fallback" : expected, QvApi.Settings.GetVariable(name, "fallback"));
    }

    [Fact]
    public void ProfileDefaultsReplaceSharedOnesOfTheSameName()
    {
        // The two lists are merged by name: "a" is in both and takes the profile's value, while
        // "b" and "c" are each in one list and both survive.
        using var game = Started(new[] { ("a", "shared"), ("b", "shared") }, new[] { ("a", "profile"), ("c", "profile") }, Array.Empty<(string, string)>());
        Assert.Equal("profile", qvSettings.GetVariable("a"));
        Assert.Equal("shared", qvSettings.GetVariable("b"));
        Assert.Equal("profile", qvSettings.GetVariable("c"));
    }

    [Fact]
    public void NumbersParseTheSameUnderACommaDecimalCulture()
    {
        // In German the comma is the decimal sign and the dot groups digits, so parsing by the
        // current culture would read "0.5" as 5 and accept "0,5". The expected results follow the
        // invariant form and refuse a comma even as a thousands sign: "1,234" gives the fallback
        // 2.
        using var culture = new CultureScope("de-DE");
        using var game = Started(new[] { ("n", "12"), ("word", "twelve"), ("half", "0.5"), ("comma", "0,5"), ("big", "1,234") }, Array.Empty<(string, string)>(), Array.Empty<(string, string)>());
        var s = QvApi.Settings;
        Assert.Equal(12, s.GetVariableInt("n", 5));
        Assert.Equal(5, s.GetVariableInt("word", 5));
        Assert.Equal(5, s.GetVariableInt("absent", 5));
        Assert.Equal(0.5f, s.GetVariableFloat("half", 2f));
        Assert.Equal(2f, s.GetVariableFloat("comma", 2f));
        Assert.Equal(2f, s.GetVariableFloat("big", 2f));
        Assert.Equal(1.5f, s.GetVariableFloat("absent", 1.5f));
    }

    [Fact]
    public void BuildFlagsMatchExactly()
    {
        // The flags differ from the first query in case alone, so "noads" must not match NOADS.
        // Neither flag moves the target store away from Other.
        using var game = Started(Array.Empty<(string, string)>(), Array.Empty<(string, string)>(), Array.Empty<(string, string)>(),
            p => p["flags"] = new JArray("NOADS", "WUX2"));
        Assert.False(qvSettings.HasBuildFlag("noads"));
        Assert.True(qvSettings.HasBuildFlag("WUX2"));
        Assert.Equal(TargetStore.Other, QvApi.Settings.GetTargetStore());
        Assert.Equal(TargetAppstore.PCOther, qvSettings.targetAppstore);
        Assert.Equal("coaster", qvSettings.appID);
        Assert.Equal("1.0.0", qvSettings.appVersion);
    }

    /// <summary>
    /// A single name or an empty list gives no group and stores nothing. In "a;;b" the gap between
    /// the separators is a group of its own with an empty name: it can be drawn and is stored like
    /// the others.
    /// </summary>
    [Theory]
    [InlineData("a", new[] { "" }, false)]
    [InlineData("", new[] { "" }, false)]
    [InlineData("a;;b", new[] { "a", "", "b" }, true)]
    [InlineData("a;b", new[] { "a", "b" }, true)]
    public void TheGroupIsDrawnFromTwoOrMoreGroups(string groups, string[] possible, bool stored)
    {
        using var game = Started(new[] { ("qv_ab", groups) }, Array.Empty<(string, string)>(), Array.Empty<(string, string)>());
        var seen = new HashSet<string>();
        // Enough draws to see every group. With even odds among three groups, the chance that 300
        // draws miss one is about three times two thirds to the power of 300, which is practically
        // zero.
        for (int i = 0; i < 300; i++)
        {
            // Without this, Init would find the group of the previous round and keep it.
            Preferences.DeleteKey(ABHelper.PrefKey);
            ABHelper.Init();
            seen.Add(ABHelper.GetABId());
            Assert.Equal(stored, Preferences.HasKey(ABHelper.PrefKey));
            // The fallback "none" tells a stored empty group from a missing key.
            if (stored) Assert.Equal(ABHelper.GetABId(), Preferences.GetString(ABHelper.PrefKey, "none"));
        }
        // Works both ways: no possible group is missing and no other value was drawn.
        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Fact]
    public void TheGroupIsDrawnOnlyInTheFirstProcessAndKept()
    {
        // Preferences kept as files in this directory carry over from one launch to the next, so
        // each launch acts as a new process of the same installation.
        var data = Directory.CreateTempSubdirectory("coaster-ab-").FullName;
        void Launch(string groups, string expected)
        {
            using var game = GameLaunch.WithSettings((core, _) => core["defaultSharedVariables"] = GameLaunch.Vars(("qv_ab", groups)), data, filePreferences: true);
            game.Boot().RunToStartScene();
            Assert.Equal(expected, ABHelper.GetABId());
        }
        // The first launch offers a single group and draws none. The second offers two, but it is
        // no longer the first process for this directory, so the user stays without a group.
        Launch("solo", "");
        Launch("a;b", "");

        // A fresh directory makes the next launch a first process again.
        var other = Directory.CreateTempSubdirectory("coaster-ab-").FullName;
        string drawn;
        using (var game = GameLaunch.WithSettings((core, _) => core["defaultSharedVariables"] = GameLaunch.Vars(("qv_ab", "a;b")), other, filePreferences: true))
        {
            game.Boot();
            // Lookups during Init and right after it use no group.
            Assert.True(game.RunUntil(QvApi.IsInitDone, 1));
            Assert.Equal("", ABHelper.GetABId());
            game.RunToStartScene();
            drawn = ABHelper.GetABId();
            Assert.Contains(drawn, new[] { "a", "b" });
        }
        // The stored group holds even though the new list "c;d" no longer contains it.
        using (var game = GameLaunch.WithSettings((core, _) => core["defaultSharedVariables"] = GameLaunch.Vars(("qv_ab", "c;d")), other, filePreferences: true))
        {
            game.Boot().RunToStartScene();
            Assert.Equal(drawn, ABHelper.GetABId());
        }
        Directory.Delete(data, true);
        Directory.Delete(other, true);
    }

    [Fact]
    public void AUserSegmentIsToldToAttributionWhenThereIsAnId()
    {
        using var game = Started(new[] { ("qv_user_segment", "whales") }, Array.Empty<(string, string)>(), Array.Empty<(string, string)>(),
            p => p["kochavaId"] = "ko-id");
        Assert.Contains("view:@SEG@whales", game.Attribution.Calls);
    }

    /// <summary>
    /// A handheld whose model is the maker's name followed by one of these model codes counts as a
    /// TV. The code "AFTMM" alone is not enough, and the lower-case row stays a desktop.
    /// </summary>
    [Theory]
    [InlineData(DeviceChoice.Desktop, "Workstation", DeviceType.Desktop)]
    [InlineData(DeviceChoice.Handheld, "Pixel 8", DeviceType.Handheld)]
    [InlineData(DeviceChoice.Console, "Box", DeviceType.Console)]
    [InlineData(DeviceChoice.Tv, "Living room", DeviceType.TV)]
    [InlineData(DeviceChoice.Handheld, "Amazon AFTMM", DeviceType.TV)]
    [InlineData(DeviceChoice.Handheld, "Amazon KFSLWI", DeviceType.TV)]
    [InlineData(DeviceChoice.Handheld, "AFTMM", DeviceType.Handheld)]
    [InlineData(DeviceChoice.Desktop, "amazon aftmm", DeviceType.Desktop)]
    public void TheDeviceClassComesFromModelUiModeAndKind(DeviceChoice device, string model, DeviceType expected)
    {
        using var host = new HeadlessHost(platform: new PlatformServices { Device = device, DeviceModel = model });
        Assert.Equal(expected, Settings.GetDeviceTypeHelper());
        // The platform string knows two values here: desktop, handheld and console all report
        // "android".
        Assert.Equal(expected == DeviceType.TV ? "androidtv" : "android", QvApi.GetPlatformString());
    }

    /// <summary>
    /// Columns are the variable, its online value (null for absent), the profile field and the
    /// expected result. For rewardedGivesCooldown everything present except the exact text "false"
    /// means true, even "" and "False". The weight is cut towards zero, so 2.9 gives 2 and -2.9
    /// gives -2, whereas the reward amount refuses "2.5" and stays at 100. Text is copied even when
    /// empty. Numbers that do not parse leave the field alone.
    /// </summary>
    public static TheoryData<string, string?, Func<BuildProfile, object?>, object> ProfileCopies => new()
    {
        { "qv_ads_rwdgivescooldown", "", p => p.rewardedGivesCooldown, true },
        { "qv_ads_rwdgivescooldown", "false", p => p.rewardedGivesCooldown, false },
        { "qv_ads_rwdgivescooldown", "False", p => p.rewardedGivesCooldown, true },
        { "qv_ads_rwdgivescooldown", null, p => p.rewardedGivesCooldown, false },
        { "qv_ads_vrusecooldown", "yes", p => p.vrUseCooldown, true },
        { "qv_ads_pubnativeweight", "2.9", p => p.pubnativeWeight, 2 },
        { "qv_ads_pubnativeweight", "-2.9", p => p.pubnativeWeight, -2 },
        { "qv_ads_pubnativeweight", "lots", p => p.pubnativeWeight, 7 },
        { "qv_ads_pubnative", "", p => p.pubnativeID, "" },
        { "qv_ads_pubnative", null, p => p.pubnativeID, "kept" },
        { "qv_ads_cooldown", "1.5", p => p.adCooldownTime, 1.5f },
        { "qv_ads_cooldown", "1,5", p => p.adCooldownTime, 9f },
        { "qv_ads_cooldown", "", p => p.adCooldownTime, 9f },
        { "qv_ads_vunglerewardamount", "250", p => p.vungleRewardAmount, 250 },
        { "qv_ads_vunglerewardamount", "2.5", p => p.vungleRewardAmount, 100 },
        { "qv_ads_priority", "iron;poki", p => p.adsPriority, "iron;poki" },
        { "qv_vr_defaultdevice", "split", p => p.defaultVRDevice, "split" },
    };

    [Theory]
    [MemberData(nameof(ProfileCopies))]
    public void ApplyToProfileCopiesByItsRules(string variable, string? value, Func<BuildProfile, object?> field, object? expected)
    {
        using var culture = new CultureScope("de-DE");
        using var game = Started(Array.Empty<(string, string)>(), Array.Empty<(string, string)>(), Array.Empty<(string, string)>());
        var profile = QvApi.Settings.BuildProfile;
        // Set after start-up, because its own copies have already run. The values 7, "kept" and 9
        // in the table are these, still untouched.
        profile.rewardedGivesCooldown = false;
        profile.pubnativeWeight = 7;
        profile.pubnativeID = "kept";
        profile.adCooldownTime = 9f;
        if (value is not null) Settings.onlineSettings[variable] = value;
        // Called by name, so renaming ApplyToProfile breaks this without a compiler error.
        QvApi.Settings.gameObject.SendMessage("ApplyToProfile");
        Assert.Equal(expected, field(profile));
    }

    [Fact]
    public void TheNativeAdAddressIsTakenOnlyWhenNotEmpty()
    {
        using var game = Started(Array.Empty<(string, string)>(), Array.Empty<(string, string)>(), new[] { ("qv_ads_nativeserver", "") });
        // The empty online value was present during the start-up copies and still left the address
        // unset, unlike pubnativeID, which takes an empty text.
        Assert.Null(game.NativeAd.RequestUrl);
        Settings.onlineSettings["qv_ads_nativeserver"] = "https://native.example/ads";
        // Start-up is over, so the copy is run again to bring in the new value.
        QvApi.Settings.ApplyToProfile();
        Assert.Equal("https://native.example/ads", game.NativeAd.RequestUrl);
    }

    [Fact]
    public void TheFinalCopyOfStartUpUsesTheGroup()
    {
        // Copies made during Init run without a group and would leave "plain". "grouped" can
        // appear only if the profile is copied again after the group is drawn.
        using var game = Started(new[] { ("qv_ab", "b;b"), ("qv_ads_priority", "plain"), ("b_qv_ads_priority", "grouped") }, Array.Empty<(string, string)>(), Array.Empty<(string, string)>());
        Assert.Equal("grouped", QvApi.Settings.BuildProfile.adsPriority);
    }
}
