using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// Runs the app-update check when its scene starts, at most once per interval of real time across
/// the whole process, and raises the scene's events by the answer.
/// </summary>
public sealed class AppUpdateChecker : Behaviour
{
    public bool checkOnStart = true;
    /// <summary>Seconds of real time between two checks that go to the network.</summary>
    public float checkInterval = 720f;

    public EventList OnCheck = new();
    public EventList OnUpToDate = new();
    public EventList OnUpdateAvailable = new();
    public EventList OnUpdateRequired = new();
    public EventList OnCompleted = new();
    public EventList OnFailed = new();

    // Real time since start of the latest successful check; 0 means none.
    private static float _lastCheck;

    [ResetOnNewProcess]
    internal static void ResetProcess() => _lastCheck = 0f;

    public static float lastCheck => _lastCheck;

    protected override void Start()
    {
        if (checkOnStart) CheckForUpdates(false);
    }

    private bool IntervalExpired() => _lastCheck <= 0f || Time.realtimeSinceStartup > _lastCheck + checkInterval;

    public void CheckForUpdates(bool ignoreInterval)
    {
        OnCheck.Invoke();
        if (!IntervalExpired() && !ignoreInterval)
        {
            Complete(qvAppUpdates.latestUpdateStatus);
            return;
        }
        qvAppUpdates.CheckForUpdates(status =>
        {
            _lastCheck = Time.realtimeSinceStartup;
            if (this != null) Complete(status);
        }, _ =>
        {
            // The next check goes to the network at once.
            _lastCheck = 0f;
            if (this != null) OnFailed.Invoke();
        });
    }

    private void Complete(UpdateStatus status)
    {
        OnCompleted.Invoke();
        switch (status)
        {
            case UpdateStatus.LatestVersion: OnUpToDate.Invoke(); break;
            case UpdateStatus.UpdateAvailable: OnUpdateAvailable.Invoke(); break;
            case UpdateStatus.UpdateRequired: OnUpdateRequired.Invoke(); break;
        }
    }

    public void OpenStorePage() => qvAppUpdates.OpenStorePage();

    public void TriggerCheck() => OnCheck.Invoke();
    public void TriggerUpToDate() => OnUpToDate.Invoke();
    public void TriggerUpdateAvailable() => OnUpdateAvailable.Invoke();
    public void TriggerUpdateRequired() => OnUpdateRequired.Invoke();
    public void TriggerFailed(string err) => OnFailed.Invoke();
}
