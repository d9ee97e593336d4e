using Coaster.Engine;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>The spin's easing curve as a content asset: keys over the normalised time 0 to 1.</summary>
public sealed class SpinCurveAsset : ScriptableAsset
{
    public const string ResourceName = "Skins/SpinCurve";

#pragma warning disable IDE1006 // the asset's field
    public Keyframe[] keys = [];
#pragma warning restore IDE1006

    /// <summary>A cubic ease-out (1 - (1 - t)^3): fast at first, at rest at the end, never past the target.</summary>
    public static AnimationCurve EaseOut() => new(new Keyframe(0, 0, 3, 3), new Keyframe(1, 1, 0, 0));

    /// <summary>The shipped curve, or the ease-out when the asset is missing or has no keys.</summary>
    public static AnimationCurve Load() =>
        Resources.Load<SpinCurveAsset>(ResourceName) is { keys.Length: >= 2 } asset ? new AnimationCurve(asset.keys) : EaseOut();
}
