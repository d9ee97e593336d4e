using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>
/// The consent dialog: a quick panel with one agree toggle for everything, and a detailed panel
/// with one row per topic. Its buttons call the Click handlers.
/// </summary>
public sealed class PrivacyConsentUIImpl : Behaviour
{
    public GameObject? rootQuick;
    public GameObject? rootDetail;
    /// <summary>The topic rows, paired with the manager's topics by index.</summary>
    public GameObject[] rootTopics = Array.Empty<GameObject>();

    public bool agreed;
    public bool[] agreedTopics = Array.Empty<bool>();

    internal PrivacyConsentManager? _pm;

    public void Init(PrivacyConsentManager manager)
    {
        if (rootQuick != null) rootQuick.SetActive(false);
        if (rootDetail != null) rootDetail.SetActive(false);
        _pm = manager;
        agreedTopics = new bool[rootTopics.Length];
    }

    public bool IsActive() => (rootQuick != null && rootQuick.activeSelf) || (rootDetail != null && rootDetail.activeSelf);

    public void ActivateQuickUI()
    {
        agreed = false;
        if (rootQuick != null) rootQuick.SetActive(true);
    }

    public void ActivateDetailedUI()
    {
        var topics = _pm != null ? _pm.consentTopics : Array.Empty<ConsentTopic>();
        if (agreedTopics.Length != rootTopics.Length) agreedTopics = new bool[rootTopics.Length];
        for (int i = 0; i < rootTopics.Length; i++)
        {
            var row = rootTopics[i];
            if (row == null) continue;
            if (i < topics.Length)
            {
                row.name = topics[i].topicId;
                agreedTopics[i] = qvPrivacy.CheckConsent(topics[i].topicId);
                row.SetActive(true);
            }
            else row.SetActive(false);
        }
        // An open quick panel stays open beneath.
        if (rootDetail != null) rootDetail.SetActive(true);
    }

    public void CloseUI()
    {
        if (rootQuick != null) rootQuick.SetActive(false);
        if (rootDetail != null) rootDetail.SetActive(false);
    }

    public void ClickQuickAgree() => agreed = !agreed;

    public void ClickQuickOK()
    {
        // The OK button is not interactable until the toggle is ticked; a stray call does nothing either.
        if (!agreed || _pm == null) return;
        _pm.ConfirmFullConsent();
        CloseUI();
    }

    public void ClickPolicy()
    {
        if (_pm != null && !string.IsNullOrEmpty(_pm.privacyURL)) Application.OpenURL(_pm.privacyURL);
    }

    public void ClickConsentTopic(int topic)
    {
        if (topic < 0 || topic >= agreedTopics.Length) return;
        agreedTopics[topic] = !agreedTopics[topic];
    }

    public void ClickConfirm()
    {
        if (_pm == null) return;
        var topics = _pm.consentTopics;
        for (int i = 0; i < topics.Length && i < agreedTopics.Length; i++) qvPrivacy.SetConsent(topics[i].topicId, agreedTopics[i]);
        CloseUI();
        if (_pm.IsConsentRequired()) ActivateQuickUI();
    }
}
