using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>Base of the sources that fill a <see cref="UITileAd"/>; the base fills nothing.</summary>
public class TileAdProvider : Behaviour
{
    /// <summary>The source's price indication; negative when it has nothing for this device.</summary>
    public virtual float OnGetCpmIndication(UITileAd tileAd) => -1f;
    public virtual void OnInit(UITileAd tileAd) { }
    public virtual void OnUpdate() { }
    public virtual void OnClose() { }
    public virtual void OnClick() { }
}
