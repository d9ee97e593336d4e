using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Builder;

/// <summary>
/// Moves the builder's main camera by view mode: in the editor the cart camera (a glide to an anchor by the cart)
/// or the tower camera (looking down on the cart; drag to orbit, wheel or pinch to raise and lower); in preview
/// it rides an anchor on the cart; in touch play the player turns it by dragging. It also orbits an inspected
/// prop, and gives the editor the viewport above its panels.
/// </summary>
public sealed class BuilderCameraManager : Behaviour
{
    /// <summary>The editor's panels take the bottom of the screen; the picture starts above them.</summary>
    public const float EditorPanelShare = 0.18f;
    public const float DragGate = 0.1f;
    public const float InspectMinHeight = 2f;

    public Transform? editorCartPos;
    public Transform? rideCartPos;
    public Transform? editorTowerPos;
    public float movementSpeed = 0.5f;
    public float rotationSpeed = 2f;
    public float touchZoomSpeed = 0.5f;
    public float mouseZoomSpeed = 3f;
    public float panSensitivity = 5f;
    public BuilderContext? context;

#pragma warning disable IDE1006 // named as the builder's design names them
    public Vector3 velocity;
    private bool pressed;
    private float last_x;
#pragma warning restore IDE1006

    private BuilderManager? _bm;
    private TowerCamPositioner? _tower;
    private Transform? _cart;
    private Camera? _camera;
    private bool _cartCam = true;
    private Vector3 _lastMousePos;
    private WUXViewMode _mode = WUXViewMode.Loading;
    private (Vector3 Position, Quaternion Rotation)? _editorPose;
    private Transform? _vrRig;
    private bool _mouseDown;
    private bool _dragging;
    private bool _ready;
    private GameObject? _inspect;
    private Vector3 _inspectLookAt;
    private float _inspectDistance = 20f;
    private float _inspectHeight;
    private float _inspectRotation;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _bm = context?.Builder;
        _tower = context?.Tower;
        _cart = context?.Cart?.transform;
        if (_bm != null)
        {
            _bm.OnSelectionChange += OnSelectionChange;
            _bm.OnSwitchMode += OnSwitchMode;
        }
    }

    protected override void OnDestroy()
    {
        if (_bm == null) return;
        _bm.OnSelectionChange -= OnSelectionChange;
        _bm.OnSwitchMode -= OnSwitchMode;
    }

    // ---- Viewports and choices ----

    public void SetFullScreen()
    {
        if (_camera != null) _camera.rect = new Rect(0f, 0f, 1f, 1f);
    }

    /// <summary>The rectangle is set as the design has it; the window clips what lies above its top.</summary>
    public void SetEditorReducedSize()
    {
        if (_camera != null) _camera.rect = new Rect(0f, EditorPanelShare, 1f, 1f);
    }

    public void SelectCartCam() => _cartCam = true;
    public void SelectTowerCam() => _cartCam = false;
    public bool IsCartCamActive() => _cartCam;
    public bool IsTowerCamActive() => !_cartCam;
    public bool IsDragging() => _dragging;
    public Vector3 GetViewCenter() => _cart != null ? _cart.position : Vector3.zero;
    public float GetInspectRotation() => _inspectRotation;

    /// <summary>
    /// A press that starts over the UI: the design asks this of the first touch; on the desktop a mouse press
    /// over a UI element counts the same, so it never also moves the camera.
    /// </summary>
    public static bool IsPointerOverUI()
    {
        var events = EventSystem.current;
        if (events == null) return false;
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began && events.IsPointerOverGameObject(Input.GetTouch(0).fingerId)) return true;
        return events.IsPointerOverGameObject();
    }

    // ---- Inspection ----

    public void ActivateObjectInspection(GameObject? inspect)
    {
        _inspect = inspect;
        if (inspect == null) return;
        if (inspect.GetComponent<SceneryProp>() is { } prop)
        {
            _inspectLookAt = (prop.lookAt != null ? prop.lookAt : inspect).transform.position;
            _inspectDistance = prop.camDistance;
            _inspectHeight = prop.camHeightOffset;
        }
        else
        {
            _inspectLookAt = inspect.transform.position;
            _inspectDistance = 20f;
        }
        _inspectRotation = 180f;
        _dragging = false;
        SetFullScreen();
    }

    public void CancelObjectInspection()
    {
        _inspect = null;
        _dragging = false;
        SetEditorReducedSize();
    }

    public bool IsInspecting() => _inspect != null;

    // ---- Events ----

    private void OnSwitchMode(WUXViewMode mode)
    {
        var from = _mode;
        _mode = mode;
        switch (mode)
        {
            case WUXViewMode.Editor:
                SetEditorReducedSize();
                transform.SetParent(null, true);
                // Back from the test ride the editor view is where the player left it, not tilted with the ride.
                if (from == WUXViewMode.Preview && _editorPose is { } pose)
                {
                    (_vrRig != null ? _vrRig : transform).SetPositionAndRotation(pose.Position, pose.Rotation);
                    velocity = Vector3.zero;
                }
                _editorPose = null;
                _ready = true;
                break;
            case WUXViewMode.Preview:
                _inspect = null;
                if (from == WUXViewMode.Editor)
                {
                    var m = Mover();
                    _editorPose = (m.position, m.rotation);
                }
                SetFullScreen();
                transform.SetParent(null, true);
                _ready = true;
                FollowRide();
                break;
            case WUXViewMode.Play:
                _inspect = null;
                SetFullScreen();
                _ready = true;
                break;
            case WUXViewMode.Loading:
                _inspect = null;
                SetFullScreen();
                break;
        }
    }

    private void OnSelectionChange(TrackTemplateInstance? selected, TrackTemplateInstance? previous)
    {
        if (_bm == null || _bm.GetViewMode() is WUXViewMode.Play or WUXViewMode.Loading) return;
        // While a stored ride is being laid the cart stays where the opening put it.
        if (_bm.IsLoadingOrSaving() && _bm.IsLoadedScene()) return;
        if (selected == null)
        {
            if (_bm.baseTrack != null) _bm.MoveCartTo(_bm.baseTrack, true);
        }
        else if (selected.IsBuild() && selected.GetLastTrack() is { } last) _bm.MoveCartTo(last, true);
        if (_tower != null) _tower.UpdateDistance(_tower.distance);
    }

    // ---- The frame ----

    protected override void Update()
    {
        if (!_ready || _bm == null) return;
        if (_inspect != null)
        {
            HandlePress();
            Inspect();
        }
        else if (_bm.GetViewMode() is WUXViewMode.Play or WUXViewMode.Loading)
        {
            if (!QvApi.VR.IsVREnabled()) TouchPlayTurn();
            return;
        }
        else
        {
            HandlePress();
            if (_bm.GetViewMode() == WUXViewMode.Editor) Zoom();
            Place();
        }
        _lastMousePos = Input.mousePosition;
    }

    private void HandlePress()
    {
        if (Input.GetButtonDown(GameActions.Look) && !IsPointerOverUI() && Input.touchCount <= 1)
        {
            _mouseDown = true;
            _lastMousePos = Input.mousePosition;
        }
        if (Input.GetButtonUp(GameActions.Look) || Input.touchCount == 2) _mouseDown = _dragging = false;
    }

    private void Zoom()
    {
        if (_tower == null) return;
        if (Input.touchCount == 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
            float now = Vector2.Distance(a.position, b.position);
            _tower.UpdateDistance(_tower.distance + (before - now) * touchZoomSpeed);
        }
        float wheel = Input.GetAxis(GameActions.MouseScrollWheel);
        // The wheel over a panel scrolls the panel, never the tower.
        if (wheel != 0f && !(EventSystem.current?.IsPointerOverGameObject() ?? false))
            _tower.UpdateDistance(_tower.distance - wheel * mouseZoomSpeed);
    }

    private void Place()
    {
        // The test ride's view is placed late, once the cart has been drawn where it is this frame.
        if (_bm!.GetViewMode() == WUXViewMode.Preview) return;
        if (_cartCam)
        {
            if (editorCartPos != null) Glide(editorCartPos.position, Level(editorCartPos.rotation));
            return;
        }
        if (editorTowerPos == null) return;
        editorTowerPos.LookAt(GetViewCenter());
        var targetPosition = editorTowerPos.position;
        var targetRotation = editorTowerPos.rotation;
        if (!_dragging && _mouseDown)
        {
            float gap = Vector3.Distance(Mover().position, targetPosition);
            if (gap < DragGate)
            {
                _dragging = true;
                Debug.Log("DRAG START");
            }
            else Debug.Log("DRAG REFUSED (" + gap.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        }
        if (!_dragging)
        {
            Glide(targetPosition, targetRotation);
            return;
        }
        float dx = _lastMousePos.x - Input.mousePosition.x;
        editorTowerPos.RotateAround(GetViewCenter(), dx < 0f ? Vector3.up : Vector3.down, MathF.Abs(dx) * 0.8f * (Time.deltaTime * 20f));
        Mover().SetPositionAndRotation(targetPosition, targetRotation);
    }

    protected override void LateUpdate()
    {
        if (_ready && _inspect == null && _bm != null && _bm.GetViewMode() == WUXViewMode.Preview) FollowRide();
    }

    private void FollowRide()
    {
        if (rideCartPos == null) return;
        rideCartPos.GetComponent<CartChaseAnchor>()?.Follow();
        transform.SetPositionAndRotation(rideCartPos.position, rideCartPos.rotation);
    }

    // The editor's views keep the horizon level whatever the cart's bank where it stands.
    private static Quaternion Level(Quaternion rotation)
    {
        var forward = rotation * Vector3.forward;
        return MathF.Abs(forward.y) > 0.999f ? rotation : Quaternion.LookRotation(forward, Vector3.up);
    }

    private void Glide(Vector3 position, Quaternion rotation)
    {
        var m = Mover();
        m.position = Vector3.SmoothDamp(m.position, position, ref velocity, movementSpeed);
        m.rotation = Quaternion.Slerp(m.rotation, rotation, rotationSpeed * Time.deltaTime);
    }

    // What the editor moves: the camera itself, or in VR a parent of it, since the head tracking turns the
    // camera by the sensors on top of its parent's rotation and would otherwise throw away the look at the track.
    private Transform Mover()
    {
        bool vr = QvApi.VR.IsVREnabled() && _bm?.GetViewMode() == WUXViewMode.Editor;
        if (!vr)
        {
            if (_vrRig != null && transform.parent == _vrRig) transform.SetParent(null, true);
            return transform;
        }
        if (_vrRig == null)
        {
            _vrRig = new GameObject("vrEditorRig").transform;
            _vrRig.SetPositionAndRotation(transform.position, Level(transform.rotation));
        }
        if (transform.parent != _vrRig)
        {
            transform.SetParent(_vrRig, false);
            transform.localPosition = Vector3.zero;
            transform.localRotation = Quaternion.identity;
        }
        return _vrRig;
    }

    private void Inspect()
    {
        var target = _inspect!.transform;
        var pivot = target.position + new Vector3(0f, _inspectHeight, 0f);
        if (!_dragging && _mouseDown) _dragging = true;
        if (_dragging) _inspectRotation += 3f * (_lastMousePos.x - Input.mousePosition.x) * Time.deltaTime;
        if (pivot.y < InspectMinHeight) pivot.y = InspectMinHeight;
        transform.position = pivot;
        transform.eulerAngles = target.eulerAngles - new Vector3(0f, _inspectRotation, 0f);
        transform.Translate(new Vector3(0f, 0f, -_inspectDistance), Space.Self);
        transform.LookAt(_inspectLookAt);
    }

    private void TouchPlayTurn()
    {
        if (Input.GetButtonDown(GameActions.Look))
        {
            pressed = true;
            last_x = Input.mousePosition.x;
        }
        else if (Input.GetButtonUp(GameActions.Look)) pressed = false;
        if (!pressed) return;
        float x = Input.mousePosition.x;
        transform.Rotate(Vector3.down, (x - last_x) * Time.deltaTime * panSensitivity, Space.Self);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.x, e.y, 0f);
        last_x = x;
    }
}
