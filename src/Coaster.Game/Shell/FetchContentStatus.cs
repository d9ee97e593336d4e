using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// The start scene's line on the ride service: "signing in..." while the start road's own sign-in is on its way,
/// then the link's word (the offline line, or the wallet once signed in). The link starts only once that sign-in
/// answered (or took too long), so the two never sign in side by side.
/// </summary>
public sealed class FetchContentStatus : Behaviour
{
    public Text? note;
    /// <summary>The start road whose sign-in this line waits for, handed in by the scene's builder.</summary>
    public FetchContent? fetch;

    private RideServiceLink? _link;
    private double _startedAt;
    private string _shown = "";

    protected override void Start()
    {
        _startedAt = Time.realtimeSinceStartupAsDouble;
        Update();
    }

    protected override void Update()
    {
        if (_link == null && (qvCloud.IsAuthenticated() || (fetch != null && fetch.signInAnswered)
            || Time.realtimeSinceStartupAsDouble - _startedAt > RideServiceLink.GiveUpSeconds))
            _link = RideServiceLink.Keep();
        if (note == null) return;
        var text = _link?.State switch
        {
            RideServiceState.Online => $"cash {FormatUtil.FormatNumber(WUXO.cashAmount)}, crowns {FormatUtil.FormatNumber(WUXO.diamondAmount)}, level {WUXO.xpLevel}",
            RideServiceState.Offline => RideServiceLink.OfflineText,
            _ => "signing in...",
        };
        if (text == _shown) return;
        _shown = note.text = text;
    }
}
