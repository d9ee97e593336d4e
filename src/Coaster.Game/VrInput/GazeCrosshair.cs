using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.VrInput;

/// <summary>
/// The gaze reticle: kept straight ahead at the depth of what the gaze hits, scaled with that depth
/// so it keeps its apparent size, plus a physics ray that tells gaze responders when the gaze
/// enters and leaves them.
/// </summary>
public class GazeCrosshair : Behaviour
{
    public bool onlyWhenOverUI;
    public bool depthAlign = true;
    public bool depthAlign3D = true;
    public float defaultDistance = 4f;
    public float defaultScale = 0.01f;
    /// <summary>Length of the physics gaze ray; 0 or less turns it off.</summary>
    public float rayCastObjectDistance = 10f;
    /// <summary>The visible crosshair object.</summary>
    public Transform? crosshair;
#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>The VR system's switch; showing alone cannot bring back a disabled crosshair.</summary>
    public bool _enabled = true;
    internal float _hitDistanceScenery;
    internal IGvrGazeResponder? _currentGazeObject;
#pragma warning restore IDE1006

    protected override void Start()
    {
        if (onlyWhenOverUI) ShowCrosshair(false);
        SetCrosshairDistance(defaultDistance);
    }

    /// <summary>The crosshair object is active exactly when <paramref name="visible"/> and the switch are both on.</summary>
    public void ShowCrosshair(bool visible)
    {
        if (crosshair != null) crosshair.gameObject.SetActive(visible && _enabled);
    }

    public void EnableCrosshair(bool turnOn)
    {
        _enabled = turnOn;
        ShowCrosshair(turnOn);
    }

    public bool IsEnabled() => _enabled;

    public bool IsVisible() => crosshair != null && crosshair.gameObject.activeSelf && _enabled;

    public Vector3 GetCrosshairPosition() => crosshair != null ? crosshair.position : transform.position;

    public void SetCrosshairDistance(float distance)
    {
        if (crosshair == null) return;
        crosshair.localScale = Vector3.one * (defaultScale * distance);
        crosshair.position = transform.position;
        crosshair.rotation = transform.rotation;
        crosshair.position += crosshair.forward * distance;
    }

    /// <summary>Each frame in VR gaze mode, with the front-most UI hit: sets the crosshair's depth.</summary>
    public virtual void OnUpdateOverUI(RaycastResult rcr)
    {
        if (!_enabled)
        {
            ShowCrosshair(false);
            return;
        }
        if (onlyWhenOverUI) ShowCrosshair(rcr.isValid);
        float distance = depthAlign && rcr.isValid ? rcr.distance
            : depthAlign3D && _hitDistanceScenery > 0f && _hitDistanceScenery < defaultDistance ? _hitDistanceScenery
            : defaultDistance;
        SetCrosshairDistance(distance);
    }

    public virtual void OnGazeEnter(GameObject? target) { }
    public virtual void OnGazeExit(GameObject? target) { }
    public virtual void OnGazeSelect(GameObject? target) { }
    public virtual void OnGazeUpdate(GameObject? target, float percentage) { }

    protected override void Update()
    {
        if (_enabled && rayCastObjectDistance > 0f)
        {
            var cam = VRSystem.GetVRCamera();
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(cam.WorldToScreenPoint(GetCrosshairPosition())), out var hit, rayCastObjectDistance))
            {
                _hitDistanceScenery = hit.distance;
                var responder = hit.collider != null ? hit.collider.GetComponent<IGvrGazeResponder>() : null;
                if (ReferenceEquals(responder, _currentGazeObject)) return;
                _currentGazeObject?.OnGazeExit();
                _currentGazeObject = responder;
                responder?.OnGazeEnter();
                return;
            }
            _hitDistanceScenery = 0f;
        }
        if (_currentGazeObject != null)
        {
            _currentGazeObject.OnGazeExit();
            _currentGazeObject = null;
        }
    }
}
