/*
 * Raises OnReady once enough billboards have reported or the time-out has passed. Awake subscribes
 * both outcomes of each billboard to one counter, and Start runs the coroutine that polls it at
 * frame ends.
 */
using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>Lets a scene wait until its billboards have finished loading, failed or not, for at most a time-out.</summary>
public sealed class WaitBillboardAds : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public float timeOut = 8f;
    public BillboardAd[] billboards = [];
    public EventList OnStart = new();
    public EventList OnReady = new();
    private int readyCount;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        // An empty list is filled from the scene; if that finds none either, Wait raises OnReady
        // straight after OnStart.
        if (billboards.Length == 0) billboards = FindObjectsOfType<BillboardAd>();
        foreach (var b in billboards)
        {
            b.OnAdFailed.AddListener(OnCompleted);
            b.OnAdReady.AddListener(OnCompleted);
        }
    }

    protected override void Start() => StartCoroutine(Wait());

    private IEnumerator Wait()
    {
        float elapsed = 0f;
        OnStart.Invoke();
        if (billboards.Length == 0)
        {
            TriggerReady();
            yield break;
        }
        while (true)
        {
            // Tested before the first wait, so billboards that reported before Start cost no extra
            // frame.
            if (readyCount >= billboards.Length) break;
            yield return new WaitForEndOfFrame();
            elapsed += Time.deltaTime;
            if (elapsed >= timeOut) break;
        }
        TriggerReady();
    }

    public void TriggerReady() => OnReady.Invoke();

    public void OnCompleted() => readyCount++;
}
