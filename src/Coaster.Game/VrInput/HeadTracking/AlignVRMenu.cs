using Coaster.Engine;

namespace Coaster.Game.VrInput;

/// <summary>Keeps a menu turned with the VR camera.</summary>
public sealed class AlignVRMenu : Behaviour
{
    public Transform? alignWith;

    protected override void Start()
    {
        var viewer = FindObjectOfType<UniversalVRViewer>();
        var cam = viewer != null ? viewer!.GetComponent<Camera>() : null;
        if (cam != null) alignWith = cam!.transform;
    }

    protected override void Update()
    {
        if (alignWith == null) return;
        transform.rotation = alignWith!.rotation;
        // Measured from the world origin, not from the camera.
        transform.position = alignWith.rotation * new Vector3(0f, 0.4f, 0f);
    }
}
