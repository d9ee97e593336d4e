using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell.Tillwright;

/// <summary>
/// Counts down to the next free spin, 30 minutes after the last, from a stamp kept in the preferences; at zero it
/// offers the free spin again and hides itself. The rewards scene gives one spin a visit and does not carry it.
/// </summary>
public sealed class SpinTurnTimer : Behaviour
{
    public const string TimerKey = "TIMER_KEY";

#pragma warning disable IDE1006 // named as the wheel's design names them
    public Text? timerText;
    public static readonly TimeSpan nextFreeTurn = TimeSpan.FromMinutes(30);
    public TimeSpan remainingTime;
    /// <summary>Local time of the last free turn.</summary>
    public DateTime timeStamp;
    public UIManager? ui;
    /// <summary>The clock it reads; the local time unless a test hands in its own.</summary>
    public Func<DateTime> now = static () => DateTime.Now;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        var saved = Preferences.GetString(TimerKey, "");
        if (!Preferences.HasKey(TimerKey)) timeStamp = now();
        // A stamp that does not read gives the earliest time: a free turn at once.
        else timeStamp = DateTime.TryParse(saved, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
    }

    protected override void Update()
    {
        try
        {
            remainingTime = nextFreeTurn - (now() - timeStamp);
            if (timerText != null)
                timerText.text = string.Format(CultureInfo.InvariantCulture, "Next Free Spin: {0:D1}:{1:D2}:{2:D2}",
                    remainingTime.Hours, remainingTime.Minutes, remainingTime.Seconds);
            if (remainingTime <= TimeSpan.Zero) ActivateFreeTurn();
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException or FormatException)
        {
            Debug.LogException(e);
            ActivateFreeTurn();
        }
    }

    private void ActivateFreeTurn()
    {
        timeStamp = now();
        ui?.ActivateFreeSpin();
        gameObject.SetActive(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        Preferences.SetString(TimerKey, timeStamp.ToString("o", CultureInfo.InvariantCulture));
        Preferences.Save();
    }
}
