using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>A partner billboard provider with no network behind it: it declines at the price question.</summary>
public sealed class AdvertyBillboard : BillboardAdProvider
{
    public EventList completedEvent = new();

    public override int Init(BillboardAd container) => -1;
    public override void LoadAd(Action<bool> completed) => completed(false);
    public override bool IsInteractable() => false;
    public override string GetProviderName() => "adverty";
    public override bool RequiresAdLabel() => false;
}
