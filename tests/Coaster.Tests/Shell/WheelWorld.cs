using Coaster.Engine;
using Coaster.Game.Shell.Tillwright;

namespace Coaster.Tests.Shell;

/// <summary>The bonus wheel built as the rewards scene builds it, on its own, and helpers to read where it stands.</summary>
internal sealed class WheelWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public SpinWheel Wheel { get; }
    public UIManager Ui { get; }

    /// <summary>A setup of eight prizes of one kind, their amounts 1 to 8 by slice, so any stop can be told apart.</summary>
    public static SpinWheelSetup Setup(RewardType kind = RewardType.Magnet, int speed = 4) => new()
    {
        speed = speed,
        rewarItem = Enumerable.Range(0, 8).Select(i => (RewardItem?)new RewardItem { rewardQuantity = i + 1, rewardType = kind, rewardIcon = "Skins/Icons/cash" }).ToArray(),
    };

    public WheelWorld(SpinWheelSetup? setup = null)
    {
        Host = new HeadlessHost();
        Ui = new GameObject("Wheel Screen").AddComponent<UIManager>();
        var root = new GameObject("Wheel Root");
        Wheel = SpinWheelBuilder.Build(root.transform, Ui, setup ?? Setup());
        Host.Step(2);
    }

    /// <summary>The slice whose middle points straight up at the pointer, as a player sees it.</summary>
    public int DrawnSlice() =>
        Wheel.chunkSlices.Select((s, i) => (i, Vector3.Angle(s.transform.up, Vector3.up))).MinBy(t => t.Item2).i;

    /// <summary>Starts a spin whose turns and slot come from <paramref name="seed"/>, and returns them as the wheel draws them.</summary>
    public (int turns, int slot) Spin(int seed)
    {
        GameRandom.InitState(seed);
        int turns = GameRandom.Range(1, 3), slot = GameRandom.Range(0, 8);
        GameRandom.InitState(seed);
        Wheel.StartSpin();
        return (turns, slot);
    }

    /// <summary>The first seed whose spin stops at <paramref name="slot"/> after <paramref name="turns"/> turns.</summary>
    public static int SeedFor(int turns, int slot)
    {
        for (int seed = 0; ; seed++)
        {
            GameRandom.InitState(seed);
            if (GameRandom.Range(1, 3) == turns && GameRandom.Range(0, 8) == slot) return seed;
        }
    }

    public void Dispose() => Host.Dispose();
}
