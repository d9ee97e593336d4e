using Coaster.Engine;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>
/// The wheel's configuration: the eight prizes by slice, the starting skin and the spin's speed, from the
/// resource "FortuneWheelSetup"; without it an empty setup (eight empty slots) stands in.
/// </summary>
public sealed class SpinWheelSetup : ScriptableAsset
{
    public const string ResourceName = "FortuneWheelSetup";

#pragma warning disable IDE1006 // named as the asset's fields
    public RewardItem?[] rewarItem = new RewardItem?[8];
    public WheelTheme theme;
    /// <summary>Full revolutions for each of the spin's one or two turns.</summary>
    public int speed;
    // Carried by the asset; the wheel does not read them.
    public int spinDurationMin;
    public int spinDurationMax;
    public int spinTurnCost = 300;
    public bool freeTurn;
    public bool paidTurn;
    public string assetDataPath = "";
    public string assetName = "";
    public string assetExt = "";

    /// <summary>The engine's setup: loaded once, or one registered first (a test's).</summary>
    public static SpinWheelSetup instance =>
        Engine.Engine.Current.Services.AddIfMissing(static () => Resources.Load<SpinWheelSetup>(ResourceName) ?? new SpinWheelSetup());
#pragma warning restore IDE1006

    /// <summary>The prize of a slice, or none for an empty slot or an index past the prizes.</summary>
    public RewardItem? Prize(int index) => index >= 0 && index < rewarItem.Length ? rewarItem[index] : null;
}
