using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Online;

/// <summary>
/// Watches the link to the backend while its scene is loaded: every <see cref="interval"/> seconds of real time,
/// when signed in, it sends a heartbeat and notes whether the backend answered. Heartbeats do not count as cloud calls,
/// so they never keep an idle session alive.
/// </summary>
public sealed class MonitorOnlineStatus : Behaviour
{
    public float interval = 10f;
    public bool _authenticatedAndOnline;
    public bool _authenticated;

    public bool AuthenticatedAndOnline() => _authenticatedAndOnline;

    public bool Authenticated() => _authenticated;

    protected override void Start() => StartCoroutine(nameof(CheckStatus));

    private IEnumerator CheckStatus()
    {
        while (true)
        {
            bool waiting = true;
            if (qvCloud.IsAuthenticated())
            {
                _authenticated = true;
                qvCloud.GetBC()!.Heartbeat(
                    _ => { waiting = false; _authenticatedAndOnline = true; },
                    (_, _, _) => { waiting = false; _authenticatedAndOnline = false; });
            }
            else
            {
                _authenticated = false;
                _authenticatedAndOnline = false;
                waiting = false;
            }
            // One heartbeat on its way at a time, however long its reply takes.
            while (waiting) yield return new WaitForEndOfFrame();
            yield return new WaitForSecondsRealtime(interval);
        }
    }
}
