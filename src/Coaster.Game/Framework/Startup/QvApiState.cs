using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// What the entry object's static members stand for in one engine: the registered entry object, how far
/// Init got, this session's data, the listeners and the settings variables. Each engine's registry holds its own.
/// </summary>
internal sealed class QvApiState
{
    internal QvApi? instance;
    internal bool initInProgress;
    internal bool initDone;
    internal bool sessionDataDone;
    internal bool isUpdateSession;
    internal string userID = "";
    internal bool didShowStartMessage;
    internal string adID = "";
    internal Action<Settings>? overrideOnlineSettings;
    internal Action<string>? settingsFileLoaded;
    internal Action<bool>? initComplete;
    internal readonly Dictionary<string, string> onlineSettings = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, string> defaultSettings = new(StringComparer.Ordinal);
    /// <summary>The component the static facades run their routines on.</summary>
    internal Behaviour? runtime;

    internal static QvApiState Current => Engine.Engine.Current.Services.AddIfMissing(static () => new QvApiState());
}
