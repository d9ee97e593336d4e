/*
 * Owns the stereo rig and drives the other viewer classes through one frame path. Init creates the
 * eyes, source texture, material copy and rig camera, then ClearDirty works out the layout and
 * meshes. In each frame the eye cameras fill srcTex, and the rig camera's postRender event runs
 * DrawEyes, which draws both halves to destTex. The configuration reaches the eyes, mesh builder
 * and crosshairs through static fields, so replacing the record needs ShareConfig followed by
 * ClearDirty. Screen sizes are static too, because DimselConfig reads them for its conversions.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// The stereo viewer rig: two eye cameras render the scene side by side into one texture; after the
/// rig's own camera has rendered (nothing), each half is drawn through the distortion mesh and
/// material onto its half of the screen.
/// </summary>
public sealed class DimselController : Behaviour
{
    public const string MaterialResource = "Materials/DimselDistortion";
    /// <summary>
    /// Upper limits. Init also caps the texture at the screen size, with the screen width rounded
    /// down to even (1367 becomes 1366) so that both eyes get equal halves.
    /// </summary>
    public const int SourceWidth = 2048, SourceHeight = 1024;

    public DimselConfig deviceConfig = DimselDevice.GetConfig(Device.DEFAULT);
    public GameObject? cameraLeft;
    public GameObject? cameraRight;
    public GameObject? head;
    public RenderTexture? srcTex;
    public RenderTexture? destTex;
    /// <summary>
    /// Zero until Init stores the screen size with the longer side as width; sizes that
    /// DimselConfig derives from the screen are zero until then.
    /// </summary>
    public static int screenWidthPix;
    public static int screenHeightPix;
    public Material? mat;
    public bool crosshairsEnabled;
    public Rect rectLeft;
    public Rect rectRight;
    public float DPI;

    private Camera? _camera;

    [ResetOnNewProcess]
    internal static void ResetProcess() => screenWidthPix = screenHeightPix = 0;

    /// <summary>
    /// The order matters: the configuration is shared before the eyes are placed, the screen size
    /// is stored before the texture is created, and ClearDirty comes last because it needs the eyes
    /// and DPI.
    /// </summary>
    public void Init()
    {
        // The template's record is shared by every copy; this rig gets its own.
        deviceConfig = deviceConfig.Copy();
        ShareConfig();
        // The device chooser sends its choice to this rig; a later Init on another rig takes its
        // place.
        DimselGUI.controller = this;
        if (head == null)
        {
            head = new GameObject("DimselHead");
            head.transform.SetParent(transform, false);
            head.transform.position = transform.position;
        }
        // A gyroscope takes precedence; the accelerometer fallback needs both a finished QvApi
        // initialisation and the build profile's consent.
        if (SystemInfo.supportsGyroscope) head!.AddComponent<GyroCamera>();
        else if (QvApi.IsInitDone() && QvApi.Settings.BuildProfile.useAccelerometerNoGyro) head!.AddComponent<DimselAccelFallBack>();
        Screen.sleepTimeout = SleepTimeout.NeverSleep;

        screenWidthPix = Screen.width;
        screenHeightPix = Screen.height;
        // The layout is landscape, so a 1080 by 1920 portrait reading is stored as 1920 by 1080.
        if (screenWidthPix < screenHeightPix) (screenWidthPix, screenHeightPix) = (screenHeightPix, screenWidthPix);

        cameraLeft = Eye("CameraLeft", true);
        cameraRight = Eye("CameraRight", false);
        foreach (var eye in FindObjectsOfType<DimselCamera>(includeInactive: true)) eye.Init();

        // A private copy, since Draw writes per-eye values into it that must not reach the shared
        // resource. If the resource is missing, mat stays null and Draw skips both eyes.
        mat = Resources.Load<Material>(MaterialResource) is { } shared ? new Material(shared) : null;
        DPI = Screen.dpi;

        _camera = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        // Never more pixels than the screen shows: a small window renders its eyes at its own size.
        srcTex = new RenderTexture(Math.Min(SourceWidth, screenWidthPix & ~1), Math.Min(SourceHeight, screenHeightPix), 16) { name = "Dimsel Source" };
        // Whatever the rig camera was rendering to becomes the final target; null means the
        // screen.
        destTex = _camera.targetTexture;
        var left = cameraLeft.GetComponent<Camera>()!;
        var right = cameraRight.GetComponent<Camera>()!;
        left.targetTexture = srcTex;
        right.targetTexture = srcTex;

        _camera.aspect = 1f;
        _camera.backgroundColor = Color.black;
        _camera.clearFlags = CameraClearFlags.Nothing;
        // An empty culling mask and no clearing make this camera render nothing; it exists for its
        // postRender event.
        _camera.cullingMask = 0;
        _camera.eventMask = 0;
        _camera.orthographic = true;
        _camera.useOcclusionCulling = false;
        left.depth = 0;
        right.depth = 1;
        // Cameras render in rising depth, so 2 after 0 and 1 guarantees that both halves of srcTex
        // are complete when DrawEyes runs.
        _camera.depth = MathF.Max(left.depth, right.depth) + 1;

        // The eyes take over the head camera's clip planes and the VR camera's background; without
        // a camera on the head both copies are skipped.
        if (head!.GetComponent<Camera>() is { } headCam)
        {
            foreach (var cam in new[] { _camera, left, right })
            {
                cam.nearClipPlane = headCam.nearClipPlane;
                cam.farClipPlane = headCam.farClipPlane;
            }
            if (VRSystem.GetVRCamera() is { } vrCam)
                foreach (var cam in new[] { left, right })
                {
                    cam.clearFlags = vrCam.clearFlags;
                    cam.backgroundColor = vrCam.backgroundColor;
                }
        }
        // Added after DimselCamera, because the crosshair's Awake reads leftEye from it.
        cameraLeft.AddComponent<DimselCrosshairs>();
        cameraRight.AddComponent<DimselCrosshairs>();
        if (FindObjectOfType<AudioListener>() == null) gameObject.AddComponent<AudioListener>();
        // Removing the handler first keeps a repeated Init from subscribing it twice, which would
        // draw the eyes twice per frame.
        _camera.postRender -= DrawEyes;
        _camera.postRender += DrawEyes;
        ClearDirty();
    }

    private GameObject Eye(string name, bool left)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.transform.position = transform.position;
        go.AddComponent<Camera>();
        go.AddComponent<DimselCamera>().leftEye = left;
        return go;
    }

    /// <summary>
    /// Hands out the same record, not copies, so later changes to its fields are seen by all three
    /// classes.
    /// </summary>
    private void ShareConfig()
    {
        DimselCamera.deviceConfig = deviceConfig;
        DimselBarrelMesh.deviceConfig = deviceConfig;
        DimselCrosshairs.deviceConfig = deviceConfig;
    }

    /// <summary>
    /// Reapplies the configuration to everything derived from it; call it after changing the
    /// configuration, DPI or crosshairsEnabled.
    /// </summary>
    public void ClearDirty()
    {
        // Set before any size is read, since the conversions between pixels and millimetres divide
        // or multiply by it.
        deviceConfig.DPI = DPI > 0f ? DPI : DimselConfig.DEFAULT_DPI;
        if (cameraLeft != null && cameraRight != null)
        {
            int wp = deviceConfig.WidthPix(), hp = deviceConfig.HeightPix();
            int sw = screenWidthPix, sh = screenHeightPix;
            // The halves meet at the screen's middle. At 1920 by 1080 the full-screen left half is
            // (0, 0, 960, 1080); a fixed 128 by 75 mm image at 96 DPI is 483 by 283 pixels, giving
            // (719, 399, 241, 283).
            rectLeft = new Rect(sw / 2 - wp / 2, sh / 2 - hp / 2, wp / 2, hp);
            rectRight = new Rect(sw / 2, sh / 2 - hp / 2, wp / 2, hp);
            var l = cameraLeft!.transform.localPosition;
            cameraLeft.transform.localPosition = new Vector3(-deviceConfig.ILD * 0.0005f, l.y, l.z);
            var r = cameraRight!.transform.localPosition;
            cameraRight.transform.localPosition = new Vector3(deviceConfig.ILD * 0.0005f, r.y, r.z);
            cameraLeft.GetComponent<Camera>()!.fieldOfView = deviceConfig.fieldOfView;
            cameraRight.GetComponent<Camera>()!.fieldOfView = deviceConfig.fieldOfView;
            cameraLeft.GetComponent<DimselCamera>()!.UpdateMesh();
            cameraRight.GetComponent<DimselCamera>()!.UpdateMesh();
        }
        foreach (var crosshairs in GetComponentsInChildren<DimselCrosshairs>(includeInactive: true))
        {
            crosshairs.UpdateCrosshairs();
            crosshairs.enabled = crosshairsEnabled;
        }
    }

    /// <summary>
    /// Swaps in a fresh record, so earlier edits such as a fixed size are dropped, and ClearDirty
    /// fills in its DPI again.
    /// </summary>
    public void SetDevice(Device device)
    {
        deviceConfig = DimselDevice.GetConfig(device);
        ShareConfig();
        ClearDirty();
    }

    public void SetFixedSize(bool fixedSize)
    {
        // An unchanged value returns early to avoid rebuilding both meshes. The shared record is
        // edited in place, so ShareConfig is not needed.
        if (fixedSize == deviceConfig.fixedSize) return;
        deviceConfig.fixedSize = fixedSize;
        ClearDirty();
    }

    public void SetCameraSettings(Camera cam)
    {
        if (cameraLeft == null || cameraRight == null) return;
        var left = cameraLeft!.GetComponent<Camera>()!;
        var right = cameraRight!.GetComponent<Camera>()!;
        left.CopyFrom(cam);
        right.CopyFrom(cam);
        // Copying may bring along the source camera's viewport, so each eye is put back on its own
        // half.
        left.rect = new Rect(0f, 0f, 0.5f, 1f);
        right.rect = new Rect(0.5f, 0f, 0.5f, 1f);
    }

    /// <summary>
    /// Shows each eye its own layer and hides the other's: with layers 8 and 9, the left mask gains
    /// bit 8 and loses bit 9. Returns -1 and changes nothing if a layer name is unknown or the eyes
    /// do not exist, otherwise 0.
    /// </summary>
    public int SetStereoLayers(string leftLayer, string rightLayer)
    {
        int l = LayerMask.NameToLayer(leftLayer), r = LayerMask.NameToLayer(rightLayer);
        if (l < 0 || r < 0 || cameraLeft == null || cameraRight == null) return -1;
        var left = cameraLeft!.GetComponent<Camera>()!;
        var right = cameraRight!.GetComponent<Camera>()!;
        left.cullingMask = (left.cullingMask | (1 << l)) & ~(1 << r);
        right.cullingMask = (right.cullingMask | (1 << r)) & ~(1 << l);
        return 0;
    }

    public Vector3 PointOfView() =>
        transform.position + new Vector3(0f, DimselConfig.neckPivotToEye.y * 0.001f, DimselConfig.neckPivotToEye.x * 0.001f);

    public Vector3 ForwardDirection() => cameraLeft != null ? cameraLeft!.transform.forward : transform.forward;

    /// <summary>
    /// Left eye first; empty until Init has created both eyes.
    /// </summary>
    public Camera[] GetCameras() =>
        cameraLeft != null && cameraRight != null ? [cameraLeft!.GetComponent<Camera>()!, cameraRight!.GetComponent<Camera>()!] : [];

    /// <summary>
    /// Clears colour but not depth, which also blackens any border around a fixed-size image. The
    /// source is discarded last, once both eyes have sampled it.
    /// </summary>
    private void DrawEyes(Camera rendering)
    {
        RenderTexture.active = destTex;
        GL.Clear(false, true, Color.black);
        cameraLeft?.GetComponent<DimselCamera>()?.Draw(this, rendering);
        cameraRight?.GetComponent<DimselCamera>()?.Draw(this, rendering);
        srcTex?.DiscardContents();
    }

    protected override void OnDestroy()
    {
        // Unsubscribes so that the camera cannot call into a destroyed rig, then frees the texture
        // that Init created.
        if (_camera != null) _camera!.postRender -= DrawEyes;
        if (srcTex != null) Destroy(srcTex!);
    }
}
