namespace Coaster.Engine;

/// <summary>Base of the values a routine yields to wait for something.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resume after this many seconds of scaled time (never, while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>A wait whose condition is asked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private readonly float _seconds;
    private float _until = -1f;

    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;

    public override bool keepWaiting
    {
        get
        {
            if (_until < 0f) _until = Time.realtimeSinceStartup + _seconds;
            if (Time.realtimeSinceStartup < _until) return true;
            _until = -1f;
            return false;
        }
    }

    /// <summary>Called when the routine yields it, so the wait counts from then.</summary>
    internal void Begin() => _until = Time.realtimeSinceStartup + _seconds;
}

/// <summary>Resume once the condition holds.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => !_predicate();
}

/// <summary>Resume once the condition no longer holds.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool keepWaiting => _predicate();
}
