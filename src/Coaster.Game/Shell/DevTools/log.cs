using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell.DevTools;

/// <summary>
/// The on-device log view: every message the game logs is appended to its field, text only, end to end. It keeps
/// the last <see cref="MaxCharacters"/> characters, stops listening when its object goes, and a message logged
/// while it appends (by the field's own listeners) is not fed back into it.
/// </summary>
#pragma warning disable CS8981, IDE1006 // named as the game's design names it
public sealed class log : Behaviour
#pragma warning restore CS8981, IDE1006
{
    public const int MaxCharacters = 32_000;

#pragma warning disable IDE1006
    public InputField? text;
#pragma warning restore IDE1006

    private Engine.Engine? _engine;
    private int _mainThread;
    private bool _listening;
    private bool _appending;

    protected override void Start()
    {
        _engine = Engine.Engine.Current;
        _mainThread = Environment.CurrentManagedThreadId;
        _engine.LogMessage += HandleLog;
        _listening = true;
    }

    private void HandleLog(string condition, string stackTrace, LogType type)
    {
        // Messages from background work reach the field on the main thread, a frame later.
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            _engine?.MainThread.Post(() => Append(condition));
            return;
        }
        Append(condition);
    }

    private void Append(string condition)
    {
        if (_appending || !_listening || text == null) return;
        _appending = true;
        try
        {
            string all = text!.text + condition;
            text.text = all.Length > MaxCharacters ? all[^MaxCharacters..] : all;
        }
        finally
        {
            _appending = false;
        }
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        if (_engine is not null) _engine.LogMessage -= HandleLog;
    }
}
