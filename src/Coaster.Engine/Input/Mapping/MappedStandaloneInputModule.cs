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

    private InputManager? _manager;
    private int _missedFrame = -1;

    // Without a manager the module still navigates, from the engine's own actions.
    private IEnumerable<Player> Players()
    {
        var manager = Manager();
        if (manager == null || manager.players.Count == 0) return Array.Empty<Player>();
        if (useAllPlayers) return manager.players;
        return manager.GetPlayer(playerId) is { } p ? new[] { p } : Array.Empty<Player>();
    }

    // Every read of every frame asks for the manager: a search of the scenes is made at most once a frame
    // while there is none, and the one found is kept while it lives and stays active.
    private InputManager? Manager()
    {
        if (_manager != null && _manager.gameObject.activeInHierarchy) return _manager;
        _manager = null;
        int frame = Time.frameCount;
        if (frame == _missedFrame) return null;
        _manager = FindObjectOfType<InputManager>();
        if (_manager == null) _missedFrame = frame;
        return _manager;
    }
}
