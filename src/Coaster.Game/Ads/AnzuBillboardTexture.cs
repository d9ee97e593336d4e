using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>The partner's billboard surface; without its network it stays blank.</summary>
public sealed class AnzuBillboardTexture
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public GameObject? clickButton;
    public BillboardAd? billboard;
    public bool eventFired;
    public bool _interactionsAllowed;
#pragma warning restore IDE1006

    public void Init(BillboardAd billboard, string placementTag, bool vidAllowed, bool allowInteraction) { }
}
