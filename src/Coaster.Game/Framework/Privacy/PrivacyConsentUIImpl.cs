/*
 * Draws the two consent panels and turns clicks into stored answers through qvPrivacy.
 * PrivacyConsentManager calls Init from its Start, before it may open a panel, and owns the
 * topics, texts and policy address read here. Ticks live in agreed and agreedTopics as drafts
 * until ClickQuickOK or ClickConfirm saves them. Panels open on the stack when there is one and
 * are otherwise simply switched on.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Framework;

/// <summary>
/// The consent dialog: a quick panel with one agree toggle for everything, and a detailed panel
/// with one row per topic. Its buttons call the Click handlers.
/// </summary>
public sealed class PrivacyConsentUIImpl : Behaviour
{
    public GameObject? rootQuick;
    public Image? imgQuickBackground;
    public Image? imgQuickLogo;
    public Text? txtQuickTop;
    public Text? txtQuickBottom;
    public Text? txtQuickAgree;
    public Text? txtQuickOK;
    public Text? txtQuickPrivacy;
    public Button? butAgree;
    public Button? butOK;
    /// <summary>The check mark of the agree toggle.</summary>
    public Image? imgAccept;
    public GameObject? rootDetail;
    public Image? imgDetailedBackground;
    public Text? txtDetailedOK;
    public Text? txtDetailedQuestions;
    public Text? txtDetailedPrivacy;
    public Color colorFocus = Color.white;
    /// <summary>The topic rows, paired with the manager's topics by index.</summary>
    public GameObject[] rootTopics = Array.Empty<GameObject>();
    /// <summary>The scene's panels: the two panels open on them, so "Back" reaches the dialog and nothing under it.</summary>
    public PanelStack? panels;

    public bool agreed;
    /// <summary>
    /// Drafts by row, so its length must match rootTopics; rows beyond the manager's topics stay
    /// unused.
    /// </summary>
    public bool[] agreedTopics = Array.Empty<bool>();

    internal PrivacyConsentManager? _pm;

    public void Init(PrivacyConsentManager manager)
    {
        if (rootQuick != null) rootQuick.SetActive(false);
        if (rootDetail != null) rootDetail.SetActive(false);
        _pm = manager;
        // The highlight colour must be taken before DrawQuickState, which repaints this same
        // button.
        if (butAgree != null && butAgree.image != null) colorFocus = butAgree.image.color;
        DrawQuickState();
        int size = manager.fontSize;
        foreach (var t in new[] { txtQuickTop, txtQuickBottom, txtDetailedQuestions }) Style(t, size);
        foreach (var row in rootTopics) Style(RowPart<Text>(row, "@@text@@"), size);
        // Buttons are a third larger and links a quarter smaller, in whole numbers: a size of 18
        // gives 24 here and 14 for the links.
        foreach (var t in new[] { txtQuickAgree, txtQuickOK, txtDetailedOK }) Style(t, size + size / 3);
        foreach (var t in new[] { txtQuickPrivacy, txtDetailedPrivacy }) Style(t, size - size / 4);
        agreedTopics = new bool[rootTopics.Length];
    }

    private void Style(Text? text, int size)
    {
        if (text == null) return;
        if (_pm != null && _pm.font != null) text.font = _pm.font;
        text.fontSize = size;
        text.resizeTextMaxSize = size;
    }

    /// <summary>
    /// Looks for the named part under the row's first child, the "content" object that
    /// PrivacyDialog builds. A missing part gives null, which callers skip, so renaming one makes
    /// it stop updating without an error.
    /// </summary>
    private static T? RowPart<T>(GameObject? row, string name) where T : Component
    {
        if (row == null || row.transform.childCount == 0) return null;
        var part = row.transform.GetChild(0).Find(name);
        return part != null ? part.GetComponent<T>() : null;
    }

    /// <summary>
    /// Redrawn each frame, so a change to the public agreed field shows without a click.
    /// </summary>
    protected override void Update() => DrawQuickState();

    // OK only once agreed; the highlight moves from the toggle to OK.
    private void DrawQuickState()
    {
        if (butOK != null)
        {
            butOK.interactable = agreed;
            if (butOK.image != null) butOK.image.color = agreed ? colorFocus : Color.gray;
        }
        if (imgAccept != null) imgAccept.gameObject.SetActive(agreed);
        if (butAgree != null && butAgree.image != null) butAgree.image.color = agreed ? Color.gray : colorFocus;
    }

    private void DrawRow(int i)
    {
        // A row with no topic, or a topic with no row, is not drawn.
        if (_pm == null || i >= _pm.consentTopics.Length || i >= rootTopics.Length) return;
        var topic = _pm.consentTopics[i];
        bool a = agreedTopics[i];
        var text = RowPart<Text>(rootTopics[i], "@@text@@");
        if (text != null) text.text = topic.description;
        var mark = RowPart<Image>(rootTopics[i], "@@img-agree@@");
        if (mark != null) mark.gameObject.SetActive(a);
        var toggle = RowPart<Image>(rootTopics[i], "@@buttonagree@@");
        // Red marks a required topic that is still unticked; an optional one is gray.
        if (toggle != null) toggle.color = a ? colorFocus : topic.required ? Color.red : Color.gray;
        if (txtDetailedOK != null) txtDetailedOK.text = _pm.textOK;
        if (txtDetailedQuestions != null) txtDetailedQuestions.text = _pm.textDetailedContactUs;
    }

    /// <summary>
    /// Either panel counts. The manager relies on this to decide whether Escape applies and whether
    /// C may open the details.
    /// </summary>
    public bool IsActive() => (rootQuick != null && rootQuick.activeSelf) || (rootDetail != null && rootDetail.activeSelf);

    public void ActivateQuickUI()
    {
        // The toggle starts empty at each opening, whatever consent is already stored.
        agreed = false;
        if (_pm != null)
        {
            if (imgQuickBackground != null) imgQuickBackground.sprite = _pm.background;
            if (imgQuickLogo != null)
            {
                imgQuickLogo.sprite = _pm.logo;
                imgQuickLogo.gameObject.SetActive(_pm.logo != null);
            }
            if (txtQuickTop != null) txtQuickTop.text = _pm.textQuickConsent;
            if (txtQuickBottom != null) txtQuickBottom.text = _pm.textQuickWithdraw;
            if (txtQuickAgree != null) txtQuickAgree.text = _pm.textAgree;
            if (txtQuickOK != null) txtQuickOK.text = _pm.textOK;
        }
        DrawQuickState();
        Open(rootQuick);
    }

    public void ActivateDetailedUI()
    {
        var topics = _pm != null ? _pm.consentTopics : Array.Empty<ConsentTopic>();
        // Init sized the array from the rows it saw then; rows assigned later need a new one
        // before the loop writes to it.
        if (agreedTopics.Length != rootTopics.Length) agreedTopics = new bool[rootTopics.Length];
        if (imgDetailedBackground != null && _pm != null) imgDetailedBackground.sprite = _pm.background;
        for (int i = 0; i < rootTopics.Length; i++)
        {
            var row = rootTopics[i];
            if (row == null) continue;
            if (i < topics.Length)
            {
                row.name = topics[i].topicId;
                // Reads the stored answer again, so ticks left unconfirmed from an earlier opening
                // are dropped.
                agreedTopics[i] = qvPrivacy.CheckConsent(topics[i].topicId);
                row.SetActive(true);
                DrawRow(i);
            }
            else row.SetActive(false);
        }
        // An open quick panel stays open beneath.
        Open(rootDetail);
    }

    public void CloseUI()
    {
        // The detailed panel goes first because it may lie on top of the quick one.
        Hide(rootDetail);
        Hide(rootQuick);
    }

    // Back over either panel is the manager's Escape.
    private void Open(GameObject? panel)
    {
        if (panel == null) return;
        // Without a stack the panel is just switched on. A panel already on the stack is not
        // pushed a second time.
        if (panels == null) panel.SetActive(true);
        else if (!panels.Contains(panel)) panels.Push(panel, keepBelow: true, () => _pm?.OnEscape());
    }

    private void Hide(GameObject? panel)
    {
        if (panel == null) return;
        panels?.Close(panel);
        // Needed when there is no stack, where this alone hides the panel and makes IsActive
        // false.
        panel.SetActive(false);
    }

    public void ClickQuickAgree()
    {
        agreed = !agreed;
        DrawQuickState();
    }

    public void ClickQuickOK()
    {
        // The OK button is not interactable until the toggle is ticked; a stray call does nothing either.
        if (!agreed || _pm == null) return;
        // One tick grants all topics, the optional ones included.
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
        // Changes only the draft; nothing is stored until ClickConfirm.
        agreedTopics[topic] = !agreedTopics[topic];
        DrawRow(topic);
    }

    public void ClickConfirm()
    {
        if (_pm == null) return;
        var topics = _pm.consentTopics;
        // Unticked rows are stored as false, so this is also how consent is withdrawn. The loop
        // ends at the shorter list, and a topic without a row keeps its stored answer.
        for (int i = 0; i < topics.Length && i < agreedTopics.Length; i++) qvPrivacy.SetConsent(topics[i].topicId, agreedTopics[i]);
        CloseUI();
        // Checked after saving, as it reads the stored answers. If "basic" is unticked and
        // "personalads" ticked, both are saved, and a user who qualifies for consent gets the
        // quick panel again.
        if (_pm.IsConsentRequired()) ActivateQuickUI();
    }
}
