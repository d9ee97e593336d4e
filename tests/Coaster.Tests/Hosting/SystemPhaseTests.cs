using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.Hosting;

public class SystemPhaseTests
{
    private sealed class Recorder(SystemPhase phase, List<string> log) : EngineSystem(phase)
    {
        public Action? OnEarly;

        public override void FixedStep(float dt) => log.Add($"fixed {Phase}");
        public override void EarlyUpdate()
        {
            log.Add($"early {Phase}");
            OnEarly?.Invoke();
        }
        public override void LateUpdate() => log.Add($"late {Phase}");
        public override void PreRender() => log.Add($"pre-render {Phase}");
    }

    private sealed class Game : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void FixedUpdate() => Log.Add("behaviour fixed");
        protected internal override void Update() => Log.Add("behaviour update");
        protected internal override void LateUpdate() => Log.Add("behaviour late");
    }

    private static readonly SystemPhase[] _shuffled =
    [
        SystemPhase.Audio, SystemPhase.Input, SystemPhase.Draw, SystemPhase.GameUpdate,
        SystemPhase.HeadTracking, SystemPhase.Physics, SystemPhase.UIEvents,
    ];

    // One frame with one fixed step, from the first fixed step to the host's drawing.
    [Fact]
    public void AFrameRunsTheSystemsPhaseByPhaseAtEachPointWhateverOrderTheyJoined()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02 };
        var log = new List<string>();
        foreach (var phase in _shuffled) host.Engine.AddSystem(new Recorder(phase, log));
        new GameObject("game").AddComponent<Game>().Log = log;
        host.Engine.DrawHook = () => log.Add("draw");
        host.Step();
        log.Clear();

        host.Step();

        var phases = Enum.GetValues<SystemPhase>();
        string[] expected =
        [
            "behaviour fixed", .. phases.Select(p => $"fixed {p}"),
            .. phases.Select(p => $"early {p}"),
            "behaviour update",
            "behaviour late", .. phases.Select(p => $"late {p}"),
            .. phases.Select(p => $"pre-render {p}"),
            "draw",
        ];
        Assert.Equal(expected, log);
    }

    // The engine's own systems come by first use (a scene made before the host, a first collider):
    // each still lands in its phase, among the game's.
    [Fact]
    public void SystemsMadeOnFirstUseLandInTheirPhase()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.AddSystem(new Recorder(SystemPhase.Draw, log));
        host.Engine.AddSystem(new Recorder(SystemPhase.Input, log));
        new GameObject("ground").AddComponent<BoxCollider>();
        var physics = PhysicsSystem.For(host.Engine);

        var order = host.Engine.Systems.Select(s => (s.Phase, s.GetType().Name)).ToList();
        Assert.Equal(order.OrderBy(s => s.Phase).ToList(), order);
        Assert.Equal(
            [nameof(Recorder), nameof(UISystem), nameof(PhysicsSystem), nameof(AudioSystem), nameof(DevGuiSystem), nameof(Recorder)],
            order.Select(s => s.Name));
        Assert.Same(physics, host.Engine.Systems[2]);
        Assert.Same(AudioSystem.Current, host.Audio);
        Assert.Null(host.Audio.Output);
    }

    // A system that joins while a frame point runs: one after the running one runs at that point,
    // one before it waits for the next point, and the running one is not called again.
    [Fact]
    public void ASystemJoiningMidPointRunsOnceInItsPlace()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var game = host.Engine.AddSystem(new Recorder(SystemPhase.GameUpdate, log));
        game.OnEarly = () =>
        {
            game.OnEarly = null;
            host.Engine.AddSystem(new Recorder(SystemPhase.Input, log));
            host.Engine.AddSystem(new Recorder(SystemPhase.Draw, log));
        };

        host.Step();

        Assert.Equal(["early GameUpdate", "early Draw", "late Input", "late GameUpdate", "late Draw"], log.Take(5));
    }
}
