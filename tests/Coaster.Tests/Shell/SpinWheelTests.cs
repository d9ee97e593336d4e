/*
 * Checks the prize wheel: where a spin stops, which slice is lit, how pegs tick, and how the idle
 * show, the themes and the shipped assets behave. Most tests build a WheelWorld, whose Spin starts
 * the wheel and returns the turns and slot drawn; SeedFor gives a seed for a wanted pair, so the
 * result is known in advance. Spin tests then run the host until spinning turns false and compare
 * the wheel with that slot. In chunkSp and pointSp, index 0 is the normal picture and index 1 the
 * lit one.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Game.Shell.Tillwright;

namespace Coaster.Tests.Shell;

public class SpinWheelTests
{
    public static TheoryData<int, int, float> Stops()
    {
        // Every slot, with one and two turns, from a wheel at rest at 0 or already turned by an earlier spin.
        var data = new TheoryData<int, int, float>();
        // Slots 0, 3 and 6 start at angle 0, the rest already turned: slot 5 gets two turns from
        // 135 degrees.
        for (int slot = 0; slot < 8; slot++) data.Add(slot, 1 + slot % 2, slot % 3 == 0 ? 0f : 100f + slot * 7);
        return data;
    }

    [Theory, MemberData(nameof(Stops))]
    public void ASpinStopsOnItsSlotInFiveSecondsATurnAndThePointersSliceIsTheOneDrawn(int slot, int turns, float startAngle)
    {
        using var w = new WheelWorld();
        w.Wheel.transform.localRotation = Quaternion.Euler(0, 0, startAngle);
        w.Host.Step(2);
        var (t, s) = w.Spin(WheelWorld.SeedFor(turns, slot));
        Assert.Equal((turns, slot), (t, s));
        Assert.True(w.Wheel.spinning);
        double started = Time.timeAsDouble;

        // A second start while it turns changes nothing, whatever it would draw.
        w.Host.StepSeconds(1);
        // 3 - turns swaps one and two, and the slot moves on by three, so a second draw would show
        // up in randomTime and in the final slot.
        GameRandom.InitState(WheelWorld.SeedFor(3 - turns, (slot + 3) % 8));
        w.Wheel.StartSpin();
        Assert.Equal(turns, w.Wheel.randomTime);

        Assert.True(w.Host.RunUntil(() => !w.Wheel.spinning, 1200));
        // The lower bound is exact and the upper one allows two and a half frames at 60 a second,
        // as the end is only seen on a step.
        Assert.InRange(Time.timeAsDouble - started, turns * 5.0, turns * 5.0 + 2.5 / 60);
        // Slots are 45 degrees wide, so slot 5 rests at 225 whatever angle the spin began from.
        Assert.Equal(slot * 45f, w.Wheel.Angle, 0.01f);
        Assert.Equal(slot, w.DrawnSlice());
        Assert.Equal(slot, w.Wheel.SelectedReward);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void TheSliceUnderThePointerIsLitAndItsNeighboursAreNot()
    {
        using var w = new WheelWorld();
        w.Spin(WheelWorld.SeedFor(1, 5));
        w.Host.RunUntil(() => !w.Wheel.spinning, 1200);
        w.Host.Step(3);
        var lit = w.Wheel.chunkSp[1];
        // Without this, a missing lit picture would let the Same check below pass on two nulls.
        Assert.NotNull(lit);
        Assert.Same(lit, w.Wheel.chunkSlices[5].spRend!.sprite);
        Assert.NotSame(lit, w.Wheel.chunkSlices[4].spRend!.sprite);
        Assert.NotSame(lit, w.Wheel.chunkSlices[6].spRend!.sprite);
    }

    /// <summary>
    /// A value outside 0 to 7 is clamped to the nearer end: -3 reads as 0 and 40 as 7.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(8, 7)]   // one past the prizes
    [InlineData(40, 7)]
    public void TheSelectedPrizeStaysWithinTheEightPrizes(int set, int read)
    {
        using var w = new WheelWorld();
        w.Wheel.SelectedReward = set;
        Assert.Equal(read, w.Wheel.SelectedReward);
    }

    [Fact]
    public void SlicesLieFortyFiveDegreesApartWithTheirPrizesTintedByKindAndAmountsAsPlainNumbers()
    {
        // Seven kinds and an appended null make the eight slots; slot 5 gets 12345 so that a digit
        // separator in its amount would show.
        var kinds = new[] { RewardType.Coin, RewardType.Diamond, RewardType.Time, RewardType.Magnet, RewardType.Shield, RewardType.Coin, RewardType.Time };
        var setup = new SpinWheelSetup
        {
            speed = 4,
            // The last slot left empty.
            rewarItem = kinds.Select((k, i) => (RewardItem?)new RewardItem { rewardType = k, rewardQuantity = i == 5 ? 12345 : i + 1, rewardIcon = "Skins/Icons/cash" }).Append(null).ToArray(),
        };
        using var w = new WheelWorld(setup);
        Assert.Equal(45f, w.Wheel.anglePerItem);
        Assert.Equal(8, w.Wheel.chunkSlices.Count);
        var tints = new[] { new Color(0, 1, 0, 1), new Color(1, 0.5f, 0, 1), new Color(0, 1, 1, 1), Color.white, Color.white, new Color(0, 1, 0, 1), new Color(0, 1, 1, 1) };
        for (int i = 0; i < 8; i++)
        {
            var slice = w.Wheel.chunkSlices[i];
            Assert.Equal(i, slice.myIndex);
            // Angles fall as the index grows: slice 1 sits at 315 and slice 7 at 45; the remainder
            // turns slice 0's 360 into 0.
            Assert.Equal((360f - i * 45f) % 360f, slice.transform.localEulerAngles.z, 0.01f);
            // An empty slot keeps its slice but has neither icon nor amount, and its kind and tint
            // aren't checked.
            if (i == 7)
            {
                Assert.Null(slice.iconSpRend!.sprite);
                Assert.Equal("", slice.valueText!.text);
                continue;
            }
            Assert.Equal(kinds[i], slice.rewardType);
            Assert.Equal(tints[i], slice.iconSpRend!.color);
            Assert.NotNull(slice.iconSpRend.sprite);
        }
        Assert.Equal("12345", w.Wheel.chunkSlices[5].valueText!.text);
    }

    [Fact]
    public void PegTicksShareFiveSourcesAndASixthAtOnceIsSilentThoughItsPegLights()
    {
        using var w = new WheelWorld();
        Assert.Equal(5, w.Wheel.audSource.Length);
        Assert.All(w.Wheel.audSource, s => Assert.False(s.playOnAwake || s.loop || s.isPlaying));
        var pegs = w.Wheel.chunkSlices.SelectMany(s => s.pointCollider).Select(p => p.pointSprite!).ToList();
        Assert.Equal(24, pegs.Count);
        // The idle animation lights pegs by itself, so it is switched off to leave the hits as the
        // cause of a picture change.
        w.Wheel.WheelAnimation(false);
        // The sixth hit comes with all five sources busy: the count stays at five, yet pegs[5]
        // still gets its lit picture.
        for (int i = 0; i < 6; i++) w.Wheel.HitStart(pegs[i]);
        Assert.Equal(5, w.Wheel.audSource.Count(s => s.isPlaying));
        Assert.All(pegs.Take(6), p => Assert.Same(w.Wheel.pointSp[1], p.sprite));
        w.Wheel.HitEnd(pegs[5]);
        Assert.Same(w.Wheel.pointSp[0], pegs[5].sprite);

        // Once the ticks have played out, the next hit finds a source again.
        w.Host.StepSeconds(0.2);
        Assert.Equal(0, w.Wheel.audSource.Count(s => s.isPlaying));
        w.Wheel.HitStart(pegs[7]);
        Assert.Equal(1, w.Wheel.audSource.Count(s => s.isPlaying));
    }

    [Fact]
    public void ASpinTicksOnThePegsThePointerTouches()
    {
        using var w = new WheelWorld();
        int ticks = 0;
        // Holds each source's state from the previous frame, so a tick counts once, when a source
        // goes from silent to playing.
        var was = new bool[5];
        w.Spin(WheelWorld.SeedFor(1, 2));
        while (w.Wheel.spinning)
        {
            w.Host.Step();
            for (int i = 0; i < 5; i++)
            {
                bool now = w.Wheel.audSource[i].isPlaying;
                if (now && !was[i]) ticks++;
                was[i] = now;
            }
        }
        // 24 pegs a turn, four turns and two slots: most are touched, the fastest may pass between two fixed steps.
        Assert.InRange(ticks, 20, 24 * 4 + 4);
    }

    [Fact]
    public void WhileItWaitsTheWheelAlternatesAtLeastTenTimesBeforeEachChase()
    {
        using var w = new WheelWorld();
        var normal = w.Wheel.chunkSp[0];
        var lit = w.Wheel.chunkSp[1];
        // Holds, for each chase seen, the number of pattern changes that came before it.
        var runs = new List<int>();
        int alternations = 0, lastPattern = -1;
        bool chasing = false;
        // Forty seconds at 60 frames each, which must be enough for at least two chases.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            w.Host.Step();
            var sprites = w.Wheel.chunkSlices.Select(s => s.spRend!.sprite).ToList();
            int litCount = sprites.Count(s => s == lit);
            // The chained == groups from the left: whether slice i matches slice 0 must equal
            // whether i is even. Even slices thus share one picture and odd ones have the other,
            // in either phase.
            bool alternating = litCount == 4 && Enumerable.Range(0, 8).All(i => (sprites[i] == lit) == (sprites[0] == lit) == (i % 2 == 0));
            if (alternating)
            {
                int pattern = sprites[0] == lit ? 1 : 0;
                // The first alternating frame after a chase starts a new count; -1 matches neither
                // pattern, so this frame counts as one.
                if (chasing) { chasing = false; alternations = 0; lastPattern = -1; }
                if (pattern != lastPattern) { alternations++; lastPattern = pattern; }
            }
            else if (litCount == 1 && !chasing)
            {
                // A single lit slice marks the chase; the flag keeps its later frames from adding
                // the same run again.
                chasing = true;
                runs.Add(alternations);
            }
            // The pegs' chase shows one of a slice's first three pegs lit at a time.
            var pegs = w.Wheel.chunkSlices[0].pointCollider.Take(3).Count(p => p.pointSprite!.sprite == w.Wheel.pointSp[1]);
            Assert.InRange(pegs, 0, 1);
            // A lit slice's amount turns dark, so it reads on the light picture.
            Assert.All(w.Wheel.chunkSlices, s => Assert.Equal(s.spRend!.sprite == lit ? ChunkSlice.LitValueColor : Color.white, s.valueText!.color));
        }
        Assert.True(runs.Count >= 2, "saw " + runs.Count + " chases");
        // The first run starts from all slices normal, one alternation short of what it shows.
        Assert.All(runs.Skip(1), n => Assert.InRange(n, 10, 25));
        Assert.NotSame(normal, lit);
    }

    [Fact]
    public void AnotherThemeChangesTheRimAndPointerAtOnceAndTheSlicesAtTheirNextChange()
    {
        using var w = new WheelWorld();
        Assert.Equal(5, w.Ui.chunkSp.Length);
        Assert.All(new[] { w.Ui.dotSp, w.Ui.circleBorderSp, w.Ui.arrowSp }, set => Assert.Equal(5, set.Length));
        Assert.Same(w.Ui.circleBorderSp[0], w.Wheel.circleBorderSpRend!.sprite);
        w.Wheel.SetWheelTheme(3);
        Assert.Same(w.Ui.circleBorderSp[3], w.Wheel.circleBorderSpRend.sprite);
        Assert.Same(w.Ui.arrowSp[3], w.Wheel.arrowBgSpRend!.sprite);
        Assert.Same(w.Ui.chunkSp[3], w.Wheel.chunkSp[0]);
        Assert.Same(w.Ui.dotSp[3], w.Wheel.pointSp[0]);
        // The alternation keeps the pair it started with; the next chase shows the new skin.
        Assert.True(w.Host.RunUntil(() => w.Wheel.chunkSlices.Any(s => s.spRend!.sprite == w.Ui.chunkSp[3]), 60 * 10));
        // A theme past the five keeps the skin.
        w.Wheel.OnThemeChanged(9);
        Assert.Same(w.Ui.circleBorderSp[3], w.Wheel.circleBorderSpRend.sprite);
    }

    [Fact]
    public void TheShippedSetupSkinsCurveAndTickLoad()
    {
        using var host = new HeadlessHost();
        var setup = SpinWheelSetup.instance;
        Assert.Equal((WheelTheme.Theme1, 4, 8), (setup.theme, setup.speed, setup.rewarItem.Length));
        Assert.All(setup.rewarItem, item => Assert.True(item is { rewardQuantity: > 0 } && item.rewardSprite is not null));
        // Distinct and then ordered, so the prizes must use exactly these three kinds, whatever
        // their order in the asset.
        Assert.Equal([RewardType.Coin, RewardType.Diamond, RewardType.Time], setup.rewarItem.Select(i => i!.rewardType).Distinct().Order());
        foreach (var folder in new[] { UIManager.ChunkFolder, UIManager.DotFolder, UIManager.BorderFolder, UIManager.ArrowFolder })
            Assert.Equal(5, Resources.LoadAll<Sprite>(folder).Length);
        Assert.NotNull(Resources.Load<Sprite>(SpinWheelBuilder.LitChunk));
        Assert.NotNull(Resources.Load<Sprite>(SpinWheelBuilder.LitDot));
        // A tick must be short, since a source is busy until it ends and only five are shared.
        Assert.InRange(Resources.Load<AudioClip>(SpinWheelBuilder.TickSound)!.length, 0.01f, 0.2f);
        // An ease-out: from 0 to 1, never back, and flat at the end so the pointer settles in its slice.
        var curve = SpinCurveAsset.Load();
        float last = 0;
        // Samples 101 points; the 1e-6 slack absorbs float rounding without letting the curve fall
        // noticeably.
        for (int i = 0; i <= 100; i++)
        {
            float v = curve.Evaluate(i / 100f);
            Assert.True(v >= last - 1e-6f && v <= 1 + 1e-6f, "at " + i.ToString(CultureInfo.InvariantCulture));
            last = v;
        }
        Assert.Equal(1f, last, 4);
        Assert.True(curve.Evaluate(0.5f) > 0.8f);
        Assert.True(1 - curve.Evaluate(0.98f) < 1e-4f);
    }

    [Fact]
    public void WithoutTheAssetTheSetupIsEmpty()
    {
        // An empty content folder has no setup asset, so instance falls back to eight null prizes
        // and its built-in cost.
        using var host = new HeadlessHost(contentRoot: Directory.CreateTempSubdirectory("coaster-empty-").FullName);
        var setup = SpinWheelSetup.instance;
        Assert.Equal(8, setup.rewarItem.Length);
        Assert.All(setup.rewarItem, Assert.Null);
        Assert.Equal(300, setup.spinTurnCost);
    }
}
