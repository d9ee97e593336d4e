namespace Coaster.Engine;

/// <summary>Work that completes on a later frame (a scene load, a web request); routines can yield it.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public virtual float progress { get; internal set; }
    /// <summary>While false, a background scene load stops at 0.9 and does not switch scenes.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Raised on the main thread when done; a late subscriber is called on the next frame.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) Engine.Current.MainThread.Post(() => value(this));
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
