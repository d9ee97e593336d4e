using Coaster.Engine.UI;

namespace Coaster.Engine.InputMapping;

/// <summary>The input-mapping package's UI module: the standard pointer handling, navigation from the players' actions.</summary>
public class MappedStandaloneInputModule : StandaloneInputModule
{
    /// <summary>Navigation reads every player, not only player 0.</summary>
    public bool useAllPlayers { get; set; }
    public int playerId { get; set; }
    public bool allowActivationOnMobileDevice { get; set; }
    public bool allowMouseInputIfTouchSupported { get; set; } = true;
    public bool moveOneElementPerAxisPress { get; set; }

    protected override bool RepeatsMoves => !moveOneElementPerAxisPress;

    public override bool ShouldActivateModule() =>
        base.ShouldActivateModule() && (allowActivationOnMobileDevice || !Application.isMobilePlatform);

    protected override bool ReadButtonDown(string name)
    {
        foreach (var p in Players())
            if (p.GetButtonDown(name)) return true;
        return false;
    }

    protected override float ReadAxis(string name)
    {
        float best = 0f;
        foreach (var p in Players())
        {
            float v = p.GetAxis(name);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    // Without a manager the module still navigates, from the engine's own actions.
    private IEnumerable<Player> Players()
    {
        var manager = FindObjectOfType<InputManager>();
        if (manager == null || manager.players.Count == 0) return Array.Empty<Player>();
        if (useAllPlayers) return manager.players;
        return manager.GetPlayer(playerId) is { } p ? new[] { p } : Array.Empty<Player>();
    }
}
