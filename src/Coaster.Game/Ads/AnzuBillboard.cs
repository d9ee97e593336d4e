using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>A partner billboard provider with no network behind it: it declines at the price question.</summary>
public sealed class AnzuBillboard : BillboardAdProvider
{
    public AnzuBillboardTexture anzuBillboardTexture = new();
    public EventList completedEvent = new();
#pragma warning disable IDE1006 // named as the framework's design names them
    public bool _interactable = true;
#pragma warning restore IDE1006

    public override int Init(BillboardAd container) => -1;
    public override void LoadAd(Action<bool> completed) => completed(false);
    public override bool IsInteractable() => false;
    public override string GetProviderName() => "anzu";
}
