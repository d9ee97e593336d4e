using System.Collections;
using Coaster.Engine;
using Coaster.Game.VrInput;

namespace Coaster.Game.Framework;

/// <summary>
/// The first scene's dialog: a loading indicator while the framework starts, then an optional
/// start message from the settings that the user confirms before the game moves on. The state
/// lives here so it can be driven without a window; the visible parts are the objects it names.
/// </summary>
public sealed class StartupUI : Behaviour
{
    public const string OkCountPref = "[quorvex].msg-ok-count";

    public string gotoScene = "";
    public GameObject? loadingRoot;
    public GameObject? msgRoot;
    public TextLabel? uiTxtMsg;
    public GameObject? buttonOK;
    public TextLabel? uiTxtOK;
    public GameObject? buttonMore;
    public TextLabel? uiTxtMore;
    public GameObject? eventSystem;
    public GameObject? canvas;

    /// <summary>Colour of each button's image; null for a button without one.</summary>
    public Color? buttonOKImage;
    public Color? buttonMoreImage;

    /// <summary>Whether each button has a highlight animation, and whether it is on.</summary>
    public bool buttonOKHasAnimation = true;
    public bool buttonMoreHasAnimation = true;
    public bool buttonOKAnimationOn;
    public bool buttonMoreAnimationOn;

    /// <summary>The button that has the UI focus (null: none).</summary>
    public GameObject? focused;

    /// <summary>The canvas renders in the world (VR placement) instead of over the screen.</summary>
    public bool canvasWorldSpace;

    /// <summary>Which input module of the dialog's event system is on.</summary>
    public bool frameworkInputModuleOn = true;
    public bool standaloneInputModuleOn;

    public bool _vrEnabled;

    public bool IsMessageShown => msgRoot != null && msgRoot!.activeSelf;
    public bool IsLoadingShown => loadingRoot != null && loadingRoot!.activeSelf;
    public bool IsMoreButtonShown => buttonMore != null && buttonMore!.activeSelf;

    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != 0) Destroy(gameObject);
    }

    public void Init()
    {
        buttonOKAnimationOn = false;
        buttonMoreAnimationOn = false;
        if (loadingRoot != null) loadingRoot!.SetActive(false);
        if (msgRoot != null) msgRoot!.SetActive(false);
    }

    public void ActiveLoading(bool active)
    {
        if (loadingRoot != null) loadingRoot!.SetActive(active);
    }

    /// <summary>Hangs the dialog in front of the VR camera at half scale.</summary>
    public void EnterVRMode()
    {
        _vrEnabled = true;
        canvasWorldSpace = true;
        var viewer = UniversalVRViewer._instance;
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
            if (buttonOKImage is { } a && buttonMoreImage is { } b)
            {
                buttonOKImage = b;
                buttonMoreImage = a;
            }
            if (uiTxtOK != null && uiTxtMore != null) (uiTxtOK!.color, uiTxtMore!.color) = (uiTxtMore.color, uiTxtOK.color);
        }

        if (buttonMore != null) buttonMore!.SetActive(moreUrl.Length > 0);
        if (moreUrl.Length > 0 && uiTxtMore != null) uiTxtMore!.text = moreLabel;

        if (!QvApi.Input.mappedInputOn)
        {
            frameworkInputModuleOn = false;
            standaloneInputModuleOn = true;
        }
        focused = buttonOK;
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
        if (delay > 0f && eventSystem != null) Destroy(eventSystem);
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
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            Application.Quit();
            return;
        }
        HandleKeys();
        UpdateHighlight();
    }

    // Keyboard stands in for pointer clicks until the dialog has real buttons.
    private void HandleKeys()
    {
        if (IsMoreButtonShown && (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.Tab)))
            focused = focused == buttonOK ? buttonMore : buttonOK;
        if (!Input.GetButtonDown("Submit") && !Input.GetKeyDown(KeyCode.Space)) return;
        if (focused != null && focused == buttonMore) OnClickMore();
        else if (focused != null && focused == buttonOK) OnClickOK();
    }

    private void UpdateHighlight()
    {
        if (focused == null)
        {
            if (buttonOKHasAnimation) buttonOKAnimationOn = false;
            if (buttonMoreHasAnimation) buttonMoreAnimationOn = false;
        }
        else if (focused == buttonOK)
        {
            if (buttonOKHasAnimation) buttonOKAnimationOn = true;
            if (buttonMoreHasAnimation) buttonMoreAnimationOn = false;
        }
        else if (focused == buttonMore)
        {
            if (buttonOKHasAnimation) buttonOKAnimationOn = false;
            if (buttonMoreHasAnimation) buttonMoreAnimationOn = true;
        }
    }
}
