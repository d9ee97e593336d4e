using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Ads;

/// <summary>Base of the providers that fill a billboard; each sits on a child of the billboard's "Providers" object.</summary>
public abstract class BillboardAdProvider : Behaviour
{
    /// <summary>Called once when the billboard loads: the provider's price, or a negative number to decline.</summary>
    public abstract int Init(BillboardAd container);

    /// <summary>Fetches and shows an ad; calls <paramref name="completed"/> exactly once, possibly before returning.</summary>
    public abstract void LoadAd(Action<bool> completed);

    public abstract bool IsInteractable();

    public abstract string GetProviderName();

    public virtual bool RequiresAdLabel() => true;

    /// <summary>The price from the settings: a draw between "_cpmlow" and "_cpmhigh" when they make a range, else "_cpm".</summary>
    protected virtual int GetCpmConfig(int defaultCpm)
    {
        var n = GetProviderName().ToLowerInvariant();
        int low = GetSettingsInt("qv_" + n + "_cpmlow", 0);
        int high = GetSettingsInt("qv_" + n + "_cpmhigh", -1);
        int fixedCpm = GetSettingsInt("qv_" + n + "_cpm", defaultCpm);
        return low < high && high >= 0 ? System.Random.Shared.Next(low, high + 1) : fixedCpm;
    }

    public int GetSettingsInt(string name, int def)
    {
        var text = QvApi.Settings.GetVariable(name, def.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : def;
    }
}
