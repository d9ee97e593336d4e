/*
 * Tests that GameRandom repeats its draws from a seed or a saved state and keeps to its bounds.
 * The generator's state is static, so each test sets a seed before it draws.
 */
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class RandomTests
{
    [Fact]
    public void ASeedGivesTheSameDrawsAndASavedStateCanBePutBack()
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(42);
        var first = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray());

        var saved = GameRandom.state;
        GameRandom.InitState(7);
        GameRandom.Range(0f, 1f);
        GameRandom.state = saved;
        // The left side draws three numbers and moves the state on, so the tuple puts the saved
        // state back before the right side draws.
        Assert.Equal(Enumerable.Range(0, 3).Select(_ => GameRandom.Range(0, 1000)).ToArray(),
            (GameRandom.state = saved, Enumerable.Range(0, 3).Select(_ => GameRandom.Range(0, 1000)).ToArray()).Item2);
    }

    [Fact]
    public void RangesStayInsideTheirBounds()
    {
        using var host = new HeadlessHost();
        GameRandom.InitState(1);
        for (int i = 0; i < 10_000; i++)
        {
            // The upper bound of the int overload is exclusive, hence 999999; the float check
            // accepts both ends.
            Assert.InRange(GameRandom.Range(1000, 1000000), 1000, 999999);
            Assert.InRange(GameRandom.Range(-2f, 3f), -2f, 3f);
        }
        // An empty int range gives its lower bound.
        Assert.Equal(5, GameRandom.Range(5, 5));
    }
}
