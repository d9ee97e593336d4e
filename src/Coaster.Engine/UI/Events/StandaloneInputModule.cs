namespace Coaster.Engine.UI;

/// <summary>The standard module: mouse (and the finger emulated from it) for pointer events, axes and buttons for navigation.</summary>
public class StandaloneInputModule : BaseInputModule
{
    private float _nextMoveTime;

    public string horizontalAxis { get; set; } = EngineActions.Horizontal;
    public string verticalAxis { get; set; } = EngineActions.Vertical;
    public string submitButton { get; set; } = EngineActions.Submit;
    public string cancelButton { get; set; } = EngineActions.Cancel;
    public float inputActionsPerSecond { get; set; } = 10f;
    public float repeatDelay { get; set; } = 0.5f;

    public override void Process()
    {
        bool used = SendUpdateEventToSelectedObject();
        ProcessMouseEvent();
        if (!eventSystem.sendNavigationEvents) return;
        if (!used) used = SendMoveEventToSelectedObject();
        if (!used) SendSubmitEventToSelectedObject(ReadButtonDown(submitButton), ReadButtonDown(cancelButton));
    }

    /// <summary>Where navigation reads its buttons and axes; a module over another input source overrides these.</summary>
    protected virtual bool ReadButtonDown(string name) => Input.GetButtonDown(name);
    protected virtual float ReadAxis(string name) => Input.GetAxis(name);
    /// <summary>A held axis repeats its move; false moves one element per press.</summary>
    protected virtual bool RepeatsMoves => true;

    protected void ProcessMouseEvent()
    {
        var data = GetMousePointerEventData();
        ProcessPress(data, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
        ProcessMove(data);
        ProcessDrag(data);
        ProcessScroll(data);
    }

    protected bool SendMoveEventToSelectedObject()
    {
        var sel = eventSystem.currentSelectedGameObject;
        if (sel is null || !sel) return false;
        float x = MathF.Sign(ReadAxis(horizontalAxis)), y = MathF.Sign(ReadAxis(verticalAxis));
        if (x == 0 && y == 0) { _nextMoveTime = 0; return false; }
        float now = Time.unscaledTime;
        if (now < _nextMoveTime) return false;
        var data = GetAxisEventData(x, y, 0.6f);
        if (data.moveDir == MoveDirection.None) return false;
        ExecuteEvents.Execute(sel, data, ExecuteEvents.moveHandler);
        _nextMoveTime = !RepeatsMoves ? float.MaxValue : now + (_nextMoveTime == 0 ? repeatDelay : 1f / Math.Max(1f, inputActionsPerSecond));
        return data.used;
    }
}
