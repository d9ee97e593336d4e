namespace Coaster.Game.Ads;

/// <summary>A source of realtime cross-promotion entries, asked before the feed.</summary>
public interface IRealTimeTarrowProvider
{
    void LoadAd(Action<CrossPromoEntry> succeeded, Action<string> failed);
}
