using Coaster.Engine;
using Coaster.Game.Ads;
using Coaster.Game.Framework;

namespace Coaster.Tests.Ads;

/// <summary>A provider whose initialisation never reports back.</summary>
internal sealed class SilentProvider : AdProviderBase
{
    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback) { }
    public override string GetName() => "silent";
}

/// <summary>A provider that is always loading and never has an ad.</summary>
internal sealed class EndlessLoadProvider : AdProviderBase
{
    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback) => callback(true);
    public override bool IsLoadingAd() => true;
    public override string GetName() => "endless";
}

/// <summary>A provider the test drives by hand: it loads when told, counts its calls and can fail a load at once.</summary>
internal sealed class ManualProvider : AdProviderBase
{
    public string providerName = "manual";
    public bool startAd = true;
    public bool failAtOnce;
    public int cacheCalls, showCalls;

    public override void Init(Settings sett, bool rewardedGroup, Action<bool> callback) => callback(true);
    public override void CacheAd()
    {
        cacheCalls++;
        loadingAd = !failAtOnce;
    }
    public override void ShowAd() => showCalls++;
    public override bool UseForStartAd() => startAd;
    public override string GetName() => providerName;

    public void FinishLoad(bool withAd)
    {
        loadingAd = false;
        hasAd = withAd;
    }

    public static ManualProvider Add(bool rewarded = false, string name = "manual")
    {
        var p = new GameObject("[" + name + "]").AddComponent<ManualProvider>();
        p.providerName = name;
        Coaster.Game.Ads.Ads.Current.AddProvider(p, rewarded);
        return p;
    }
}
