using Coaster.Game.Ads;

namespace Coaster.Tests.Ads;

/// <summary>A billboard provider with a set price and answer; it writes each load it is asked for into a shared log.</summary>
internal sealed class TestBillboardProvider : BillboardAdProvider
{
    public int Cpm;
    public bool Delivers;
    public bool AnswersAtOnce = true;
    public bool WantsLabel = true;
    public string ProviderName = "test";
    public List<string>? Log;
    public Action<bool>? Pending;

    public override int Init(BillboardAd container) => Cpm;

    public override void LoadAd(Action<bool> completed)
    {
        Log?.Add(ProviderName);
        if (AnswersAtOnce) completed(Delivers);
        else Pending = completed;
    }

    public override bool IsInteractable() => false;
    public override string GetProviderName() => ProviderName;
    public override bool RequiresAdLabel() => WantsLabel;

    public int PriceFromSettings(int def) => GetCpmConfig(def);
}
