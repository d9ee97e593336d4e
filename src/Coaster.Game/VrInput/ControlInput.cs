/*
 * Answers button and axis queries by asking its sources in turn, and keeps UI event systems in
 * step with the same input set-up. SystemInit comes first: it stores the build profile, looks up
 * player 0 and chooses the override supplier, and the queries read that state from then on.
 * LateUpdate advances the VR exit state, which the next frame's Back queries see as a press or
 * release. Event systems are patched at the end of the first frame and after each scene load,
 * while the input manager's update event drives the fallback controller.
 */
using System.Collections;
using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.VrInput;

/// <summary>
/// The input facade on "[input]": buttons and axes by action name from one chain of sources (an
/// override supplier, Escape, the VR exit request, then the input-mapping package's player 0 or the
/// engine's named actions). It also feeds the keyboard fallback controller and puts the framework's
/// UI module on every event system.
/// </summary>
public sealed class ControlInput : Behaviour, IControlInput
{
#pragma warning disable IDE1006 // named as the framework's design names them
    /// <summary>
    /// These names alias UniversalInput so that the strings are defined in one place; being
    /// constants, they can also stand in the pattern test in Button.
    /// </summary>
    public const string _HORIZONTAL = UniversalInput.HORIZONTAL;
    public const string _VERTICAL = UniversalInput.VERTICAL;
    public const string _SUBMIT = UniversalInput.SUBMIT;
    public const string _BACK = UniversalInput.BACK;
    public const string _CANCEL = UniversalInput.CANCEL;
    public const string _CONTROLLER_DPAD_RIGHT = UniversalInput.CONTROLLER_DPAD_RIGHT;
    public const string _CONTROLLER_DPAD_UP = UniversalInput.CONTROLLER_DPAD_UP;
    public const string _CONTROLLER_DPAD_LEFT = UniversalInput.CONTROLLER_DPAD_LEFT;
    public const string _CONTROLLER_DPAD_DOWN = UniversalInput.CONTROLLER_DPAD_DOWN;
    public const string _CONTROLLER_START = UniversalInput.CONTROLLER_START;
    public const string _CONTROLLER_BACK = UniversalInput.CONTROLLER_BACK;
    public const string _JOYSTICK_DPAD_RIGHT = UniversalInput.JOYSTICK_DPAD_RIGHT;
    public const string _JOYSTICK_DPAD_UP = UniversalInput.JOYSTICK_DPAD_UP;
    public const string _JOYSTICK_DPAD_LEFT = UniversalInput.JOYSTICK_DPAD_LEFT;
    public const string _JOYSTICK_DPAD_DOWN = UniversalInput.JOYSTICK_DPAD_DOWN;
    public const string _JOYSTICK_LEFTSTICK_HORIZONTAL = UniversalInput.JOYSTICK_LEFTSTICK_HORIZONTAL;
    public const string _JOYSTICK_LEFTSTICK_VERTICAL = UniversalInput.JOYSTICK_LEFTSTICK_VERTICAL;
    public const string _JOYSTICK_RIGHTSTICK_HORIZONTAL = UniversalInput.JOYSTICK_RIGHTSTICK_HORIZONTAL;
    public const string _JOYSTICK_RIGHTSTICK_VERTICAL = UniversalInput.JOYSTICK_RIGHTSTICK_VERTICAL;
    public const string _JOYSTICK_LEFTTRIGGER = UniversalInput.JOYSTICK_LEFTTRIGGER;
    public const string _JOYSTICK_RIGHTTRIGGER = UniversalInput.JOYSTICK_RIGHTTRIGGER;
    public const string _JOYSTICK_X_BUTTON = UniversalInput.JOYSTICK_X_BUTTON;
    public const string _JOYSTICK_Y_BUTTON = UniversalInput.JOYSTICK_Y_BUTTON;
    public const string _JOYSTICK_B_BUTTON = UniversalInput.JOYSTICK_B_BUTTON;
    public const string _JOYSTICK_A_BUTTON = UniversalInput.JOYSTICK_A_BUTTON;
    public const string _JOYSTICK_LEFTBUMPER = UniversalInput.JOYSTICK_LEFTBUMPER;
    public const string _JOYSTICK_RIGHTBUMPER = UniversalInput.JOYSTICK_RIGHTBUMPER;
    public const string _REMOTE_ALTBUTTON = UniversalInput.REMOTE_ALTBUTTON;

    private Settings? _settings;
    /// <summary>
    /// Null until SystemInit finds a profile or Profile creates one, so read it through Profile.
    /// </summary>
    private BuildProfile? _bp;
    private Player? _player;
    private CustomController? _controller;
    /// <summary>Mapped input is on; decided once at set-up.</summary>
    public bool mappedInputOn;
    /// <summary>
    /// Tags compare ordinally, so "Jump" and "jump" are two labels; GetLabel gives an empty string
    /// for an unknown tag.
    /// </summary>
    public Dictionary<string, string> labels = new(StringComparer.Ordinal);
    private InputSupplier? _overideInput;
    /// <summary>
    /// While true, onUpdateMappedFallbackInput returns before it writes any button value.
    /// </summary>
    private bool _blockCustom;
    /// <summary>VR exit as "Back": 0 idle, 1 its first frame, 2 held, -1 the frame after it ended.</summary>
    internal int _backVRstate;
#pragma warning restore IDE1006

    /// <summary>The tag of the keyboard fallback controller in the input-mapping package's layouts.</summary>
    public const string FallbackTag = "Quorvex_Fallback";

    /// <summary>The running game's input facade, for code that needs its suppliers.</summary>
    public static ControlInput Current => (ControlInput)QvApi.Input;

    internal InputSupplier? OverrideSupplier { get => _overideInput; set => _overideInput = value; }
    internal CustomController? FallbackController => _controller;

    /// <summary>
    /// The profile must be stored before the two calls below, as both read it. Without a settings
    /// object, a Settings component or a profile on it, they work from the fallback profile.
    /// </summary>
    public void SystemInit(GameObject? sett)
    {
        _settings = sett != null ? sett.GetComponent<Settings>() : null;
        _bp = _settings != null ? _settings.BuildProfile : null;
        InitMappedInput();
        CreateOverRideInputSupplier();
    }

    /// <summary>
    /// The fallback is created on first need and kept in _bp, so later reads share one profile
    /// object.
    /// </summary>
    private BuildProfile Profile => _bp ?? (_bp = BuildProfile.CreateFallback());

    internal void InitMappedInput()
    {
        var manager = FindObjectOfType<InputManager>();
        // Cleared first so that each early return below leaves mapped input off and queries go to
        // the engine's named actions. A profile that disables it returns silently; a missing
        // manager logs a warning and a missing player an error.
        mappedInputOn = false;
        if (Profile.disableMappedInput) return;
        if (manager == null)
        {
            Debug.LogWarning("[quorvex] no input manager of the input-mapping package found; mapped input through the framework is disabled");
            return;
        }
        var player = manager.GetPlayer(0);
        if (player == null)
        {
            Debug.LogError("[quorvex] no player 0 of the input-mapping package available; mapped input through the framework is disabled");
            return;
        }
        _player = player;
        if (Profile.enableFallbackController)
        {
            _controller = player.FindCustomController(FallbackTag);
            // Subscribed only when player 0 has a controller with the fallback tag; OnDestroy
            // removes the handler.
            if (_controller != null) manager.InputSourcesUpdated += onUpdateMappedFallbackInput;
        }
        mappedInputOn = true;
    }

    /// <summary>
    /// Any runtime other than Daydream gets null, which drops the override step from every query.
    /// </summary>
    private void CreateOverRideInputSupplier() =>
        _overideInput = Profile.vr == VRRuntime.Daydream ? new DaydreamInputSupplier() : null;

    protected override void Start()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        // The handler covers later scene loads; the coroutine patches the event systems already
        // present once this frame ends.
        StartCoroutine(PatchAtEndOfFrame());
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        var manager = FindObjectOfType<InputManager>();
        if (manager != null) manager.InputSourcesUpdated -= onUpdateMappedFallbackInput;
    }

    private IEnumerator PatchAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        PatchEventSystems(false);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => PatchEventSystems(false);

    /// <summary>
    /// The three queries differ only in the delegates they hand to Button. For a VR exit, held
    /// reads the request live, while down and up read the state LateUpdate left: 1 for down, -1 for
    /// up.
    /// </summary>
    public bool GetButton(string name) => Button(name, static (s, n) => s.GetButton(n), static vr => vr.held, static (p, n) => p.GetButton(n), Input.GetButton);
    public bool GetButtonDown(string name) => Button(name, static (s, n) => s.GetButtonDown(n), static vr => vr.state == 1, static (p, n) => p.GetButtonDown(n), Input.GetButtonDown);
    public bool GetButtonUp(string name) => Button(name, static (s, n) => s.GetButtonUp(n), static vr => vr.state == -1, static (p, n) => p.GetButtonUp(n), Input.GetButtonUp);

    // `engine` reads the engine's table; the Escape key comes from there too, whatever player 0 maps.
    private bool Button(string name, Func<InputSupplier, string, bool> supplier, Func<(bool held, int state), bool> vrBack,
        Func<Player, string, bool> mapped, Func<string, bool> engine)
    {
        if (_overideInput is { } over && over.IsActive())
        {
            // A false from an active supplier falls through to the next source unless the supplier
            // is exclusive; an exclusive one also shuts out Escape and the VR exit.
            if (supplier(over, name)) return true;
            if (over.IsExclusive()) return false;
        }
        if ((name is _BACK or _CANCEL) && engine(GameActions.Escape)) return true;
        // Only Back answers to the VR exit, whereas Escape above answers to Cancel as well. A
        // false here still lets the mapped or engine action decide.
        if (name == _BACK && vrBack((IsVRRequestingExit(), _backVRstate))) return true;
        return mappedInputOn && _player != null ? mapped(_player, name) : engine(name);
    }

    public float GetAxis(string name)
    {
        if (_overideInput is { } over && over.IsActive())
        {
            float v = over.GetAxis(name);
            // The first non-zero value wins rather than the largest: 0.1 from the supplier hides
            // 1.0 from the player. Zero counts as no input and moves on, unless the supplier is
            // exclusive.
            if (v != 0f) return v;
            if (over.IsExclusive()) return 0f;
        }
        return mappedInputOn && _player != null ? _player.GetAxis(name) : Input.GetAxis(name);
    }

    private static bool IsVRRequestingExit()
    {
        // No running instance or no VR system counts as no request.
        var vr = QvApi.Instance?._vrSystem;
        return vr != null && vr.IsRequestingExit();
    }

    // The exit request becomes one press: down in the first frame after it began, up in the frame after it ended.
    protected override void LateUpdate()
    {
        bool requesting = IsVRRequestingExit();
        // A request lasting three frames leaves 1, 2, 2, then -1 and 0; one lasting a single frame
        // leaves 1, -1, 0, so it still gives both a down and an up. After -1 the state passes
        // through 0 even if a new request has begun, so that request gets its own down a frame
        // later. Without a viewer the state is held at 0.
        if (UniversalVRViewer._instance == null || _backVRstate == -1) _backVRstate = 0;
        else if (_backVRstate is 1 or 2) _backVRstate = requesting ? 2 : -1;
        else if (requesting) _backVRstate = 1;
    }

    /// <summary>
    /// False whenever mapped input is off, whatever device is in use.
    /// </summary>
    public bool WasControllerUsed() => mappedInputOn && _player != null && _player.GetLastActiveController() != null;

    public bool IsUsingMappedInput() => mappedInputOn;

    public string GetLabel(string labelTag) => labels.TryGetValue(labelTag, out var text) ? text : "";
    public void SetLabel(string labelTag, string labelText) => labels[labelTag] = labelText;
    public void ClearLabel(string labelTag) => labels.Remove(labelTag);
    public void ClearAllLabels() => labels.Clear();

    public void BlockFallbackController(bool block) => _blockCustom = block;

#pragma warning disable IDE1006 // named as the framework's design names them
    internal void onUpdateMappedFallbackInput()
#pragma warning restore IDE1006
    {
        if (_blockCustom || _controller == null) return;
        // The ids must match the buttons of the controller layout that carries FallbackTag; id 5
        // is not written here. Values come from the engine's named actions, so the keyboard
        // reaches player 0 through this controller.
        _controller.SetButtonValueById(0, Input.GetButton(GameActions.FallbackDown));
        _controller.SetButtonValueById(1, Input.GetButton(GameActions.FallbackUp));
        _controller.SetButtonValueById(2, Input.GetButton(GameActions.FallbackLeft));
        _controller.SetButtonValueById(3, Input.GetButton(GameActions.FallbackRight));
        _controller.SetButtonValueById(4, Input.GetButton(GameActions.FallbackSelect));
        _controller.SetButtonValueById(6, Input.GetButton(GameActions.FallbackAlt));
    }

    public void PatchEventSystems(bool alwaysUpdateModules)
    {
        // With mapped input off, or patching turned off in the profile, event systems keep the
        // modules they have.
        if (!mappedInputOn || !Profile.autoPatchEventSystem) return;
        foreach (var es in FindObjectsOfType<EventSystem>()) PatchEventSystem(es, false);
        // With a Daydream system controller connected, PatchEventSystem leaves the modules alone,
        // and the graphic raycasters found are switched off instead.
        if (Profile.vr == VRRuntime.Daydream && SystemControllerConnected())
            foreach (var caster in FindObjectsOfType<GraphicRaycaster>()) caster.enabled = false;
    }

    private static bool SystemControllerConnected()
    {
        var vr = QvApi.Instance?._vrSystem;
        return vr != null && vr.IsSystemControllerConnected();
    }

    public void PatchEventSystem(EventSystem eventSystem, bool alwaysUpdateModules)
    {
        // Records whether any module was added, enabled or disabled, so that a second pass over a
        // patched event system does not refresh its modules again.
        bool changed = false;
        var go = eventSystem.gameObject;
        if (!(Profile.vr == VRRuntime.Daydream && SystemControllerConnected()))
        {
            // An existing module is reused, the framework's before the package's, and is only
            // enabled; its own settings stay. A new one is added only when neither is present.
            if (go.GetComponent<UniversalStandaloneInputModule>() is { } universal)
            {
                if (!universal.enabled) { universal.enabled = true; changed = true; }
            }
            else if (go.GetComponent<MappedStandaloneInputModule>() is { } package)
            {
                if (!package.enabled) { package.enabled = true; changed = true; }
            }
            else
            {
                // Axis names, gaze time and mode are set only here, when the module is added, so a
                // later profile change does not reach a module already in place.
                var module = go.AddComponent<UniversalStandaloneInputModule>();
                module.useAllPlayers = true;
                module.allowActivationOnMobileDevice = true;
                module.allowMouseInputIfTouchSupported = true;
                module.moveOneElementPerAxisPress = true;
                module.horizontalAxis = _HORIZONTAL;
                module.verticalAxis = _VERTICAL;
                module.submitButton = _SUBMIT;
                module.cancelButton = _CANCEL;
                module.GazeTimeInSeconds = Profile.gazeTime;
                // ModeFor gives Click when timed selection is off, whatever the other flag says.
                // With it on, the result is GazeIfNoController if a controller should disable gaze
                // selection, otherwise Gaze.
                module.mode = ModeFor(Profile);
                changed = true;
            }
            // The exact type test matters because GetComponents also returns derived modules; a
            // plain "is" check would disable those too. Only the stock module is turned off, so it
            // does not handle the same input beside the chosen one.
            foreach (var standard in go.GetComponents<StandaloneInputModule>())
                if (standard.GetType() == typeof(StandaloneInputModule) && standard.enabled) { standard.enabled = false; changed = true; }
        }
        if (alwaysUpdateModules || changed) eventSystem.UpdateModules();
    }

    /// <summary>The selection mode a patched event system's module starts in.</summary>
    public static GazeMode ModeFor(BuildProfile bp) =>
        !bp.gazeTimedSelect ? GazeMode.Click : bp.gazeSelectDisabledOnController ? GazeMode.GazeIfNoController : GazeMode.Gaze;
}
