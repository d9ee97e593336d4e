using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;

namespace Coaster.Game.Shell;

/// <summary>
/// Lives on the entry object from the first scene on. It keeps the raw online settings text for the start scene,
/// builds the server message once per process, 6 s after it starts, and holds the launch event: a ride to open at
/// start-up, <see cref="FetchContent._launchRideId"/> (set from "--open-ride"), which the start scene preloads after
/// sign-in and hands, or its id, to the shared-ride opening scene.
/// </summary>
public sealed class PushMessageHandler : Behaviour
{
    public const string VarTitle = "sm_title";
    public const string VarHint = "sm_hint";
    public const string VarTile = "sm_tile";
    public const string VarWuxId = "sm_wux_id";
    public const string VarExternalLink = "sm_external_link";
    public const string VarVideoLink = "sm_video_link";
    /// <summary>How long after the first scene starts the message is read: the online settings have arrived by then.</summary>
    public const float MessageDelaySeconds = 6f;

    private sealed class State
    {
        public WUXO_RIDE_DATA? rideData;
        public ZORVANE_MESSAGE? serverMessage;
        public bool started;
    }

    private static State S => Engine.Engine.Current.Services.AddIfMissing(() => new State());

    public static string _launchRideId => FetchContent._launchRideId;

    /// <summary>The preloaded record of <see cref="_launchRideId"/>, or none.</summary>
    public static WUXO_RIDE_DATA? _rideData => S.rideData;

    public static ZORVANE_MESSAGE? _serverMessage => S.serverMessage;

    protected override void Awake() => QvApi.OnSettingsFileLoaded += KeepSettingsText;

    protected override void OnDestroy() => QvApi.OnSettingsFileLoaded -= KeepSettingsText;

    private static void KeepSettingsText(string text) => FetchContent.overrideChannelData = text;

    protected override void Start()
    {
        // Once per process, whichever handler starts first.
        var s = S;
        if (s.started) return;
        s.started = true;
        StartCoroutine(BuildMessageLater(s));
    }

    private static IEnumerator BuildMessageLater(State s)
    {
        yield return new WaitForSecondsRealtime(MessageDelaySeconds);
        s.serverMessage = BuildMessage();
    }

    /// <summary>The message the settings carry now, or none: without the framework's start or without an action there is nothing to show.</summary>
    internal static ZORVANE_MESSAGE? BuildMessage()
    {
        if (!QvApi.IsInitDone()) return null;
        static string Var(string name) => QvApi.Settings.GetVariable(name, "");
        var m = new ZORVANE_MESSAGE
        {
            title = Var(VarTitle),
            hint = Var(VarHint),
            tile = Var(VarTile),
            wux_id = Var(VarWuxId),
            external_link = Var(VarExternalLink),
            video_link = Var(VarVideoLink),
        };
        return m.wux_id.Length > 0 || m.external_link.Length > 0 || m.video_link.Length > 0 ? m : null;
    }

    /// <summary>The server message, or null when there is none (yet, or for this process).</summary>
    public static ZORVANE_MESSAGE? GetLastMessage() => S.serverMessage;

    public static void MarkAsViewed(ZORVANE_MESSAGE m)
    {
        m.activated = true;
        QvApi.Analytics?.TrackEvent("message_activated");
    }

    public static bool HasLaunchEvent() => _launchRideId.Length > 0;

    public static void PreloadLaunchEvent() =>
        WUXO.GetRideData(_launchRideId, ride => S.rideData = ride, _ => S.rideData = null);

    public static void ActivateLaunchEvent()
    {
        if (S.rideData is { } ride) OpenRideEventManager.OpenRide(ride, "share");
        else OpenRideEventManager.OpenRide(_launchRideId, "share");
    }
}
