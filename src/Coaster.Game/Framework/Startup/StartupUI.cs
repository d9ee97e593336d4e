using System.Collections;
using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>
/// The first scene's dialog: a loading indicator while the framework starts, then an optional
/// start message from the settings that the user confirms before the game moves on. The buttons'
/// clicks are wired in the scene to <see cref="OnClickOK"/> and <see cref="OnClickMore"/>; the
/// focus is the dialog's event system's selected object.
/// </summary>
public sealed class StartupUI : Behaviour
{
    public const string OkCountPref = "[quorvex].msg-ok-count";

    public string gotoScene = "";
    public GameObject? loadingRoot;
    public GameObject? msgRoot;
    public Text? uiTxtMsg;
    public Button? buttonOK;
    public Text? uiTxtOK;
    public Button? buttonMore;
    public Text? uiTxtMore;
    public EventSystem? eventSystem;
    public Canvas? canvas;

    public bool _vrEnabled;

    public bool IsMessageShown => msgRoot != null && msgRoot!.activeSelf;
    public bool IsLoadingShown => loadingRoot != null && loadingRoot!.activeSelf;
    public bool IsMoreButtonShown => buttonMore != null && buttonMore!.gameObject.activeSelf;

    /// <summary>The object that has the UI focus (null: none).</summary>
    public GameObject? focused => eventSystem != null ? eventSystem!.currentSelectedGameObject : null;

    public StandaloneInputModule? standaloneInputModule => eventSystem != null ? eventSystem!.GetComponent<StandaloneInputModule>() : null;
    public bool standaloneInputModuleOn => standaloneInputModule is { enabled: true };

    /// <summary>The framework's UI module, which the control input puts on the event system when mapped input is on.</summary>
    public MappedStandaloneInputModule? universalInputModule => eventSystem != null ? eventSystem!.GetComponent<MappedStandaloneInputModule>() : null;
    public bool universalInputModuleOn => universalInputModule is { enabled: true };

    /// <summary>The canvas renders in the world (VR placement) instead of over the screen.</summary>
    public bool canvasWorldSpace => canvas != null && canvas!.isWorldSpace;

    /// <summary>Each button's highlight animation (null: none), and whether it is on.</summary>
    public Animation? buttonOKAnimation => AnimationOf(buttonOK);
    public Animation? buttonMoreAnimation => AnimationOf(buttonMore);
    public bool buttonOKAnimationOn => buttonOKAnimation is { enabled: true };
    public bool buttonMoreAnimationOn => buttonMoreAnimation is { enabled: true };

    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != 0) Destroy(gameObject);
    }

    public void Init()
    {
        Highlight(buttonOKAnimation, false);
        Highlight(buttonMoreAnimation, false);
        if (loadingRoot != null) loadingRoot!.SetActive(false);
        if (msgRoot != null) msgRoot!.SetActive(false);
    }

    public void ActiveLoading(bool active)
    {
        if (loadingRoot != null) loadingRoot!.SetActive(active);
    }

    /// <summary>Turns the canvas world-space and hangs the dialog in front of the VR camera at half scale.</summary>
    public void EnterVRMode()
    {
        _vrEnabled = true;
        if (canvas != null)
        {
            canvas!.renderMode = RenderMode.WorldSpace;
            var rt = RectTransform.Of(canvas.gameObject);
            rt.pivot = new Vector2(0.5f, 0.5f);
        }
        var viewer = Engine.Engine.Current.Services.Find<QvApiParts>()?.VRHead?.Invoke();
        if (viewer == null) return;
        transform.SetParent(viewer!.transform, true);
        transform.localPosition = new Vector3(0f, 0f, 600f);
        transform.localEulerAngles = Vector3.zero;
        transform.localScale = Vector3.one * 0.5f;
        if (canvas != null)
        {
            canvas!.transform.localPosition = Vector3.zero;
            canvas.transform.localScale = Vector3.one;
            canvas.transform.localEulerAngles = Vector3.zero;
            if (viewer.GetComponent<Camera>() is { } cam) canvas.worldCamera = cam;
        }
    }

    /// <summary>Shows the start message when the settings have one; otherwise runs the start action at once.</summary>
    public void TryActivateMessage()
    {
        var settings = QvApi.Settings;
        string text = settings.GetVariable("qv_msg_text", "");
        bool swap = settings.GetVariable("qv_msg_style", "terms") == "update";
        string okLabel = settings.GetVariable("qv_msg_oklabel", "OK");
        string moreLabel = settings.GetVariable("qv_msg_morelabel", "privacy policy");
        string moreUrl = settings.GetVariable("qv_msg_moreurl", "");
        int fontSize = settings.GetVariableInt("qv_msg_fontsize", 14);

        if (msgRoot != null) msgRoot!.SetActive(text.Length > 0);
        if (text.Length == 0)
        {
            DoActionReady();
            Close(1f);
            return;
        }

        // Under the VR viewer the parent is not the entry object, so the notice goes to the entry object itself.
        var target = QvApi.Instance != null ? QvApi.Instance!.gameObject : transform.parent?.gameObject;
        if (target != null) target.SendMessage("_ShowStartMessage");
        else Debug.LogError("SendMessage _ShowStartMessage has no receiver!");

        if (uiTxtMsg != null)
        {
            uiTxtMsg!.fontSize = fontSize;
            uiTxtMsg.text = text;
        }
        if (uiTxtOK != null) uiTxtOK!.text = okLabel;

        if (swap)
        {
            var okImage = buttonOK != null ? buttonOK!.image : null;
            var moreImage = buttonMore != null ? buttonMore!.image : null;
            if (okImage != null && moreImage != null) (okImage!.color, moreImage!.color) = (moreImage.color, okImage.color);
            if (uiTxtOK != null && uiTxtMore != null) (uiTxtOK!.color, uiTxtMore!.color) = (uiTxtMore.color, uiTxtOK.color);
        }

        if (buttonMore != null) buttonMore!.gameObject.SetActive(moreUrl.Length > 0);
        if (moreUrl.Length > 0 && uiTxtMore != null) uiTxtMore!.text = moreLabel;

        // Placed now rather than before the next draw, so the buttons are where they show from this frame on.
        UISystem.Current.UpdateLayout();

        if (!QvApi.Input.IsUsingMappedInput() && eventSystem != null)
        {
            if (universalInputModule is { } framework) framework.enabled = false;
            if (standaloneInputModule is { } module) module.enabled = true;
            eventSystem!.UpdateModules();
        }
        Select(buttonOK);
    }

    /// <summary>Runs the registered entry object's start action; nothing without an entry object.</summary>
    public void DoActionReady()
    {
        // The registered one: an inert copy in the first scene must not stand in for it.
        var api = QvApi.Instance ?? FindObjectOfType<QvApi>();
        if (api != null) api.RunStartAction();
    }

    public void Close(float delay)
    {
        if (delay > 0f && eventSystem != null) Destroy(eventSystem!.gameObject);
        Destroy(gameObject, delay);
    }

    public void OnClickOK()
    {
        Preferences.SetInt(OkCountPref, Preferences.GetInt(OkCountPref, 0) + 1);
        Preferences.Save();
        StartCoroutine(Confirm());
    }

    private IEnumerator Confirm()
    {
        if (msgRoot != null) msgRoot!.SetActive(false);
        var api = QvApi.Instance;
        if (api != null && api.showLoadingUI) ActiveLoading(true);
        yield return new WaitForEndOfFrame();
        DoActionReady();
        Close(0f);
    }

    public void OnClickMore()
    {
        string url = QvApi.Settings.GetVariable("qv_msg_moreurl", "");
        if (url.Length > 0) Application.OpenURL(url);
    }

    protected override void Update()
    {
        if (!IsMessageShown) return;
        if (Input.GetButtonUp(GameActions.Escape))
        {
            Application.Quit();
            return;
        }
        HandleKeys();
        UpdateHighlight();
    }

    // Buttons do not navigate by themselves: "Startup.FocusNext" (Tab and the arrows) moves the event
    // system's selection between the two, and "Startup.Submit" (Space) submits like Enter (which either
    // module already sends; the framework's module sends Space too, through the keyboard fallback controller).
    private void HandleKeys()
    {
        if (eventSystem == null) return;
        if (Input.GetButtonDown(GameActions.StartupFocusNext))
        {
            var current = focused;
            bool onOk = buttonOK != null && current == buttonOK!.gameObject;
            Select(onOk && IsMoreButtonShown ? buttonMore : buttonOK);
        }
        bool moduleSubmits = standaloneInputModuleOn || universalInputModuleOn;
        bool submit = (Input.GetButtonDown(GameActions.StartupSubmit) && !universalInputModuleOn) || (!moduleSubmits && Input.GetButtonDown(GameActions.Submit));
        if (submit && focused is { } selected)
            ExecuteEvents.Execute(selected, new BaseEventData(eventSystem!), ExecuteEvents.submitHandler);
    }

    private void Select(Button? button)
    {
        if (eventSystem == null || button == null) return;
        eventSystem!.SetSelectedGameObject(button!.gameObject);
    }

    private void UpdateHighlight()
    {
        var current = focused;
        if (current == null)
        {
            Highlight(buttonOKAnimation, false);
            Highlight(buttonMoreAnimation, false);
        }
        else if (buttonOK != null && current == buttonOK!.gameObject)
        {
            Highlight(buttonOKAnimation, true);
            Highlight(buttonMoreAnimation, false);
        }
        else if (buttonMore != null && current == buttonMore!.gameObject)
        {
            Highlight(buttonOKAnimation, false);
            Highlight(buttonMoreAnimation, true);
        }
    }

    private static Animation? AnimationOf(Button? button) => button != null ? button!.GetComponent<Animation>() : null;

    private static void Highlight(Animation? anim, bool on)
    {
        if (anim == null) return;
        var ring = anim!.transform.Find("Focus")?.GetComponent<Graphic>();
        if (on)
        {
            anim.enabled = true;
            if (ring != null) ring!.enabled = true;
            if (!anim.isPlaying) anim.Play();
            return;
        }
        if (!anim.enabled) return;
        anim.enabled = false;
        // A paused pulse would leave the button half-swollen and ringed.
        anim.transform.localScale = Vector3.one;
        if (ring != null) ring!.enabled = false;
    }
}
