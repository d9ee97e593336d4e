using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>The prize of one slice: its icon, the amount paid and its kind.</summary>
public sealed class RewardItem
{
#pragma warning disable IDE1006 // named as the wheel's design names them
    /// <summary>The icon's resource path in the setup asset (a name that leaves the content folder loads nothing).</summary>
    public string rewardIcon = "";
    public int rewardQuantity;
    public RewardType rewardType;

    [JsonIgnore]
    public Sprite? rewardSprite => rewardIcon.Length == 0 ? null : Resources.Load<Sprite>(rewardIcon);
#pragma warning restore IDE1006
}
