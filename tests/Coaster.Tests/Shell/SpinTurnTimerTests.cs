/*
 * Tests the free-spin countdown: a stamp in Preferences plus thirty minutes gives the next turn,
 * and once that is due the timer hides itself and shows the free spin button. The nested Timer
 * builds the screen, button and component on a headless host, with a settable Now in place of the
 * real clock. A test chooses the stamp, steps the host and reads the text and the active states.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Shell.Tillwright;

namespace Coaster.Tests.Shell;

public class SpinTurnTimerTests
{
    private static readonly DateTime _noon = new(2026, 12, 28, 12, 0, 0, DateTimeKind.Local);

    private sealed class Timer : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public DateTime Now = _noon;
        public UIManager Ui;
        public SpinTurnTimer T;

        public Timer(string? stamp)
        {
            if (stamp is not null) Preferences.SetString(SpinTurnTimer.TimerKey, stamp);
            Ui = new GameObject("Wheel Screen").AddComponent<UIManager>();
            Ui.spinBtnFree = UIFactory.Button(UIFactory.Canvas("Canvas").transform, "SPIN", Vector2.zero, Vector2.zero, new Vector2(100, 40));
            var go = new GameObject("Timer");
            // Kept inactive until its fields are set, so the component doesn't start without its
            // text, screen and clock.
            go.SetActive(false);
            T = go.AddComponent<SpinTurnTimer>();
            T.timerText = UIFactory.Label(UIFactory.Canvas("Canvas 2").transform, "");
            T.ui = Ui;
            // Reads the field at each call, so a test moves time by assigning Now and stepping.
            T.now = () => Now;
            Host.Step();
            Ui.spinBtnFree.gameObject.SetActive(false);
            go.SetActive(true);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// At noon a stamp of 11:50 leaves 20 minutes; one a tenth of a microsecond short of due shows
    /// 0:00:00 but still withholds the turn.
    /// </summary>
    [Theory]
    [InlineData(null, "Next Free Spin: 0:30:00")]                    // no stamp: the wait starts now
    [InlineData("2026-12-28T11:50:00.0000000", "Next Free Spin: 0:20:00")]
    [InlineData("2026-12-28T11:30:00.0000001", "Next Free Spin: 0:00:00")]
    public void TheTextCountsDownFromTheStampedTurn(string? stamp, string text)
    {
        using var t = new Timer(stamp);
        Assert.Equal(text, t.T.timerText!.text);
        Assert.True(t.T.gameObject.activeSelf);
        Assert.False(t.Ui.spinBtnFree!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("not a date")]                    // a stamp that does not read: the earliest time, a turn at once
    [InlineData("2026-12-28T11:30:00.0000000")]   // exactly 30 minutes ago
    [InlineData("2026-12-27T08:00:00.0000000")]
    public void ADueOrUnreadableStampGivesTheFreeTurnAndTheTimerHides(string stamp)
    {
        using var t = new Timer(stamp);
        Assert.False(t.T.gameObject.activeSelf);
        Assert.True(t.Ui.spinBtnFree!.gameObject.activeSelf);
        Assert.True(t.Ui.spinBtnFree.interactable);
        Assert.Equal(_noon, t.T.timeStamp);
    }

    [Fact]
    public void TheTurnComesThirtyMinutesOnAndPausingKeepsTheStamp()
    {
        // German formats dates differently, so this shows that neither the text nor the saved
        // stamp depends on the current culture.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var t = new Timer(null);
            t.Now = _noon.AddMinutes(29).AddSeconds(59);
            t.Host.Step();
            Assert.Equal("Next Free Spin: 0:00:01", t.T.timerText!.text);
            t.T.SendMessage("OnApplicationPause", true);
            // The saved stamp is the noon at which the wait began, not the 12:29:59 of the pause,
            // so pausing doesn't restart the wait.
            Assert.Equal(_noon.ToString("o", CultureInfo.InvariantCulture), Preferences.GetString(SpinTurnTimer.TimerKey));
            t.Now = _noon.AddMinutes(30);
            t.Host.Step();
            Assert.False(t.T.gameObject.activeSelf);
            Assert.True(t.Ui.spinBtnFree!.gameObject.activeSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
