using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// Answers true once a countdown on game time has run out; it can loop, stop and take extra time,
/// and shows the remaining time in bound objects as "m:ss", whole seconds and seconds.
/// </summary>
public sealed class TimeCountdownCheck : CheckBase
{
    public bool loop;
    public bool clockIsStopped;
    public float timeCountdown;
    public GameObject? bindTimeString;
    public GameObject? bindTimeInt;
    public GameObject? bindTimeFloat;

    private float _remaining;
    private float _lastCheck;

    public override void Init() => _remaining = timeCountdown;

    public float GetRemainingTime() => _remaining;

    public void ResetClock()
    {
        _remaining = timeCountdown;
        _lastCheck = 0f;
    }

    public void AddTime(float t) => _remaining += t;
    public void AddTime(int t) => _remaining += t;
    public void StopClock() => clockIsStopped = true;
    public void StartClock() => clockIsStopped = false;

    public override void CheckCondition()
    {
        float now = Time.time;
        if (_remaining <= 0f)
        {
            _remaining = 0f;
            TriggerActivation(true);
            if (loop) _lastCheck = 0f;
        }
        else TriggerActivation(false);

        if (clockIsStopped)
        {
            // The stopped time is not counted.
            if (_lastCheck != 0f) _lastCheck = now;
        }
        else
        {
            if (_lastCheck == 0f)
            {
                _lastCheck = now;
                _remaining = timeCountdown;
            }
            _remaining -= now - _lastCheck;
            _lastCheck = now;
        }

        if (bindTimeString != null) UpdateBindValue(TimeText(_remaining), bindTimeString);
        if (bindTimeInt != null) UpdateBindValue((int)_remaining, bindTimeInt);
        if (bindTimeFloat != null) UpdateBindValue(_remaining, bindTimeFloat);
    }

    /// <summary>Minutes without a leading zero, seconds with one: 75 reads 1:15, 9 reads 0:09.</summary>
    public static string TimeText(float remaining)
    {
        int minutes = (int)(remaining / 60f);
        int seconds = minutes >= 1 ? (int)(remaining - 60f * minutes) : (int)remaining;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateBindValue(float val, GameObject bindWith) => BindingUtil.UpdateBindValue(val, bindWith);
    public void UpdateBindValue(int val, GameObject bindWith) => BindingUtil.UpdateBindValue(val, bindWith);
    public void UpdateBindValue(string val, GameObject bindWith) => BindingUtil.UpdateBindValue(val, bindWith);
}
