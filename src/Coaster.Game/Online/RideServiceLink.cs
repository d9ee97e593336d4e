using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Online;

/// <summary>What the player is told of the ride service: still signing in, online, or offline.</summary>
public enum RideServiceState
{
    SigningIn,
    Online,
    Offline,
}

/// <summary>
/// The link to the ride service across scenes: signs in, gives up within <see cref="GiveUpSeconds"/> so the player
/// hears of it, tries again every <see cref="RetrySeconds"/> while offline, and once the backend is reached sends the
/// drafts kept on the device. One per engine, from its registry; <see cref="Keep"/> starts it.
/// </summary>
public sealed class RideServiceLink
{
    /// <summary>What the screens show while the backend cannot be reached.</summary>
    public const string OfflineText = "Offline: rides are kept on this device and sent later";
    public const float GiveUpSeconds = 8f;
    public const float RetrySeconds = 5f;

    public RideServiceState State { get; internal set; } = RideServiceState.SigningIn;
    /// <summary>Raised on the main thread when a sign-in succeeds, and with the failure when one fails.</summary>
    public event Action? SignedIn;
    public event Action<WUXO_ERROR>? SignInFailed;
    /// <summary>Raised with each draft the backend took after it had been kept on the device.</summary>
    public event Action<WUXO_RIDE_DATA>? DraftSent;

    internal GameObject? keeper;

    public static RideServiceLink Current => Engine.Engine.Current.Services.AddIfMissing(static () => new RideServiceLink());

    /// <summary>The link's state, starting it if it does not run yet.</summary>
    public static RideServiceLink Keep()
    {
        var link = Current;
        if (link.keeper == null)
        {
            link.keeper = new GameObject("[ride service link]");
            EngineObject.DontDestroyOnLoad(link.keeper);
            link.keeper.AddComponent<RideServiceKeeper>().link = link;
        }
        return link;
    }

    internal void OnSignedIn() => SignedIn?.Invoke();
    internal void OnSignInFailed(WUXO_ERROR e) => SignInFailed?.Invoke(e);
    internal void OnDraftSent(WUXO_RIDE_DATA ride) => DraftSent?.Invoke(ride);
}

/// <summary>The link's routine, on an object that outlives scene changes.</summary>
internal sealed class RideServiceKeeper : Behaviour
{
    public RideServiceLink? link;
    private bool _sending;
    // Drafts the backend refused (a newer copy there): asked again on the next run, not every round.
    private readonly HashSet<string> _refused = new();
    private double _quietUntil;
    private const double KeptAgainPause = 60;

    protected override void Start() => StartCoroutine(nameof(Run));

    private IEnumerator Run()
    {
        while (link != null)
        {
            if (qvCloud.IsAuthenticated())
            {
                link.State = RideServiceState.Online;
                if (!_sending) SendKeptDrafts();
                yield return new WaitForSecondsRealtime(RideServiceLink.RetrySeconds);
                continue;
            }
            bool answered = false;
            WUXO.SignIn(() =>
            {
                answered = true;
                if (link == null) return;
                link.State = RideServiceState.Online;
                Debug.Log("ride service: signed in as " + qvCloud.CloudUserId());
                link.OnSignedIn();
            }, e =>
            {
                answered = true;
                if (link == null) return;
                bool first = link.State != RideServiceState.Offline;
                link.State = RideServiceState.Offline;
                // Said once on the console; each retry after that goes to the log file only.
                if (!first)
                {
                    Debug.Log("ride service: still offline " + e);
                    return;
                }
                Debug.LogWarning("ride service: sign-in failed " + e);
                link.OnSignInFailed(e);
            });
            double giveUp = Time.realtimeSinceStartupAsDouble + RideServiceLink.GiveUpSeconds;
            while (!answered && Time.realtimeSinceStartupAsDouble < giveUp) yield return null;
            if (!answered)
            {
                link.State = RideServiceState.Offline;
                // One sign-in on its way at a time, however long its reply takes.
                while (!answered) yield return null;
            }
            if (!qvCloud.IsAuthenticated()) yield return new WaitForSecondsRealtime(RideServiceLink.RetrySeconds);
        }
    }

    // A draft stays while the builder is open: it is the builder's to save, under the id it knows.
    private void SendKeptDrafts()
    {
        if (SceneManager.GetActiveScene().name == SceneNames.Wux || Time.realtimeSinceStartupAsDouble < _quietUntil) return;
        if (WUXO.GetCachedDraftRides(false).rides.Count == 0) return;
        var kept = WUXO.GetCachedDraftRides(true).rides
            .Where(r => r.data != null && !_refused.Contains(r.rideDataId) && (r.data.owner.Length == 0 || r.data.owner == qvCloud.CloudUserId()))
            .Select(r => r.data!).ToList();
        if (kept.Count == 0) return;
        _sending = true;
        int left = kept.Count;
        foreach (var ride in kept)
        {
            string keptId = ride.rideDataId;
            WUXO.SaveRideDraft(ride, ride.jsonDataDraft, stored =>
            {
                // Kept again when the backend could not take it: sent on a later round, a minute on.
                if (!WUXO.IsDraftRideCached(keptId) || stored.rideDataId != keptId)
                {
                    Debug.Log("ride service: draft sent " + stored.rideDataId);
                    link?.OnDraftSent(stored);
                }
                else _quietUntil = Time.realtimeSinceStartupAsDouble + KeptAgainPause;
                if (--left == 0) _sending = false;
            }, e =>
            {
                _refused.Add(keptId);
                Debug.LogWarning("ride service: draft " + keptId + " not sent " + e);
                if (--left == 0) _sending = false;
            });
        }
    }
}
