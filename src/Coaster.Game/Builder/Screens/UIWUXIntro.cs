using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>The intro card shown for three seconds when the builder opens on the flat screen.</summary>
public sealed class UIWUXIntro : Behaviour
{
    public const float Seconds = 3f;

    public GameObject? rootIntro;

#pragma warning disable IDE1006 // named as the builder's design names it
    /// <summary>True while the card shows; the screen holds back its currency bar and warning meanwhile.</summary>
    public static bool intoRunning;
#pragma warning restore IDE1006

    [ResetOnNewProcess]
    private static void ResetFlag() => intoRunning = false;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (QvApi.VR.IsVREnabled())
        {
            intoRunning = false;
            rootIntro?.SetActive(false);
            yield break;
        }
        intoRunning = true;
        rootIntro?.SetActive(true);
        yield return new WaitForSeconds(Seconds);
        rootIntro?.SetActive(false);
        intoRunning = false;
    }

    protected override void OnDisable() => intoRunning = false;

    // The card lives on the screen's canvas: taking the intro away takes the card with it.
    protected override void OnDestroy()
    {
        intoRunning = false;
        if (rootIntro != null) rootIntro.SetActive(false);
    }
}
