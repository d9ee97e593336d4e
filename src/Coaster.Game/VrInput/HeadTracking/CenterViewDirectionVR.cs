using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Turns the rig it sits on so that the user's view direction matches a wanted one.</summary>
public sealed class CenterViewDirectionVR : Behaviour
{
    public bool onlyVR = true;
#pragma warning disable IDE1006 // named as the framework's design names them
    public Vector3 _viewAngle;
    public UniversalVRViewer? _vrCam;
#pragma warning restore IDE1006

    protected override void Start()
    {
        // Handed over by a scene that made the viewer with the rig; otherwise the scene's viewer.
        if (_vrCam == null) _vrCam = FindObjectOfType<UniversalVRViewer>();
        _viewAngle = transform.eulerAngles;
        if (!onlyVR || PhoneSensors.IsVREnabled()) RecenterOrigional();
    }

    public void RecenterOrigional()
    {
        if (_vrCam == null || _vrCam!.GetComponent<NoGyroHeadTracking>() != null) return;
        transform.Rotate(0f, _viewAngle.y - _vrCam.transform.eulerAngles.y, 0f, Space.Self);
    }

    public void RecenterCurrent()
    {
        if (_vrCam == null) return;
        transform.Rotate(0f, transform.eulerAngles.y - _vrCam!.transform.eulerAngles.y, 0f, Space.Self);
    }

    public void RecenterOnTarget(Transform target)
    {
        if (_vrCam == null) return;
        transform.LookAt(target);
        RecenterCurrent();
    }
}
