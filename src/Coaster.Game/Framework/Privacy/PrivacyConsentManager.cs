using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>
/// Decides whether the user must be asked for consent, opens the consent dialog when needed and
/// handles Escape while it is open (quit while consent is still required). C opens the detailed panel.
/// </summary>
public sealed class PrivacyConsentManager : Behaviour
{
    public const string VarQualified = "qv_privacy_consent";

    public bool autoShowIfRequired = true;
    public bool autoHandleEscape = true;
    public ConsentTopic[] consentTopics = Array.Empty<ConsentTopic>();
    public Font? font;
    public int fontSize = 14;
    public Sprite? background;
    public Sprite? logo;
    public string textQuickConsent = "";
    public string textQuickWithdraw = "";
    public string textDetailedContactUs = "";
    public string textAgree = "";
    public string textOK = "";
    public string privacyURL = "";
    /// <summary>A settings variable that may replace the policy address at start; empty for none.</summary>
    public string privacyURLVariable = "";

    public EventList OnUserQualified = new();
    public EventList OnUserNotQualified = new();
    public EventList OnConsentRequired = new();

    internal PrivacyConsentUIImpl? _impl;

    public PrivacyConsentUIImpl? impl => _impl;

    protected override void Start()
    {
        if (privacyURLVariable.Length > 0) privacyURL = qvSettings.GetVariable(privacyURLVariable, privacyURL);
        _impl = GetComponentInChildren<PrivacyConsentUIImpl>(true);
        if (_impl != null) _impl.Init(this);
        if (IsUserQualifiedForConsent()) OnUserQualified.Invoke();
        else OnUserNotQualified.Invoke();
        if (IsConsentRequired())
        {
            OnConsentRequired.Invoke();
            if (autoShowIfRequired) ShowUI(false);
        }
    }

    protected override void Update()
    {
        if (autoHandleEscape && IsShowingUI() && Input.GetButtonDown(GameActions.Escape))
        {
            if (IsConsentRequired()) QvApi.QuitApp();
            else CloseUI();
        }
        // "Privacy.Details" is the C key: typing a "c" into a text field must not open the panel.
        if (Input.GetButtonDown(GameActions.PrivacyDetails) && !IsShowingUI() && !UIUtil.IsTextFieldFocused()) ShowUI(true);
    }

    public bool IsUserQualifiedForConsent() =>
        !string.Equals(qvSettings.GetVariable(VarQualified, "true").ToLowerInvariant(), "false", StringComparison.Ordinal);

    public bool IsPartialConsentGiven() => consentTopics.Where(t => t.required).All(t => qvPrivacy.CheckConsent(t.topicId));

    public bool IsConsentRequired() => IsUserQualifiedForConsent() && !IsPartialConsentGiven();

    public bool IsConsentGiven(string topic) => qvPrivacy.CheckConsent(topic);

    public bool IsFullConsentGiven() => consentTopics.All(t => qvPrivacy.CheckConsent(t.topicId));

    public void ConfirmFullConsent()
    {
        foreach (var t in consentTopics) qvPrivacy.SetConsent(t.topicId, true);
    }

    public void ShowUI(bool detailedUI)
    {
        if (_impl == null) return;
        if (detailedUI) _impl.ActivateDetailedUI();
        else _impl.ActivateQuickUI();
    }

    public bool IsShowingUI() => _impl != null && _impl.IsActive();

    public void CloseUI()
    {
        if (_impl != null) _impl.CloseUI();
    }
}
