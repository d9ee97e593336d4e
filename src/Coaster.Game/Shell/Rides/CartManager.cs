using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>The ride's cart: held completely until the lever is pulled, then free to ride.</summary>
public sealed class CartManager : Behaviour
{
    /// <summary>How long the lever waits after the ride starts, seconds of game time.</summary>
    public const float LeverDelay = 5f;
    /// <summary>How long the cart waits after the pull, seconds of game time.</summary>
    public const float ReleaseDelay = 1f;

#pragma warning disable IDE1006 // named as the framework's design names them
    public GameObject? rootLeverUI;
    public Animation? leverAnimation;
    public bool rideHasStarted;
    public Rigidbody? _rb;
#pragma warning restore IDE1006

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    protected override void Start()
    {
        Freeze(RigidbodyConstraints.FreezeAll);
        if (rootLeverUI != null) rootLeverUI.SetActive(false);
    }

    public void OnStartRide()
    {
        Freeze(RigidbodyConstraints.FreezeAll);
        QvApi.VR.EnableReticle(true);
        StartCoroutine(ShowLever());
    }

    private IEnumerator ShowLever()
    {
        yield return new WaitForSeconds(LeverDelay);
        if (rootLeverUI != null) rootLeverUI.SetActive(true);
    }

    public void OnPullLever()
    {
        if (leverAnimation != null) leverAnimation.enabled = true;
        if (rootLeverUI != null) rootLeverUI.SetActive(false);
        QvApi.VR.EnableReticle(false);
        StartCoroutine(Release());
    }

    private IEnumerator Release()
    {
        yield return new WaitForSeconds(ReleaseDelay);
        Freeze(RigidbodyConstraints.None);
        rideHasStarted = true;
    }

    private void Freeze(RigidbodyConstraints constraints)
    {
        if (_rb != null) _rb.constraints = constraints;
    }
}
