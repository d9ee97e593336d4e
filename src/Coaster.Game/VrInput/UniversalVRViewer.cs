using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// Marks a scene's VR camera: registers itself, applies its start mode once the framework is ready
/// and keeps the reticle shown exactly while VR is on.
/// </summary>
public sealed class UniversalVRViewer : Behaviour
{
    public StartMode startMode = StartMode.KeepCurrent;
    public bool enableReticleVR = true;
    public GazeCrosshair? defaultReticle;
#pragma warning disable IDE1006 // named as the framework's design names them
    public bool _vrEnabled;
    public static UniversalVRViewer? _instance;
#pragma warning restore IDE1006

    [ResetOnNewProcess]
    internal static void ResetProcess() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
        // A scene without its own reticle works all the same.
        if (defaultReticle != null)
        {
            defaultReticle!._enabled = false;
            defaultReticle.ShowCrosshair(false);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start() => StartCoroutine(ApplyStartMode());

    private IEnumerator ApplyStartMode()
    {
        while (!QvApi.IsInitDone()) yield return new WaitForEndOfFrame();
        var vr = QvApi.VR;
        _vrEnabled = vr.IsVREnabled();
        if (_vrEnabled && startMode == StartMode.KeepCurrent) vr.EnableReticle(enableReticleVR);
        if (startMode == StartMode.Off)
        {
            vr.EnableReticle(false);
            vr.EnableVR(false);
        }
        if (startMode == StartMode.On) vr.EnableVR(true, _ => QvApi.VR.EnableReticle(enableReticleVR));
    }

    protected override void Update()
    {
        if (!QvApi.IsInitDone()) return;
        var vr = QvApi.VR;
        bool now = vr.IsVREnabled();
        if (now == _vrEnabled) return;
        _vrEnabled = now;
        vr.EnableReticle(now && enableReticleVR);
    }

    /// <summary>Meant for a UI control.</summary>
    public void EnableVR(bool turnOn) => QvApi.VR.EnableVR(turnOn);

    public bool IsVREnabled() => QvApi.VR.IsVREnabled();

    public bool vrMode => IsVREnabled();

    public bool EscapePressed => QvApi.VR.IsRequestingExit();
}
