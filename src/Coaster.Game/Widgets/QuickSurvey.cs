/*
 * Builds a three-answer question and keeps the chosen index, 0 to 2, in the preferences under the
 * survey's id. Create lays out the controls and fills the fields, which Start then reads to set
 * the texts and restore the stored answer. Restoring and pressing a toggle both end in
 * ApplySelection, which brings toggles, thank-you line and stored value into step; only a press is
 * tracked.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Widgets;

/// <summary>
/// One question with three answers as toggles. The answer is kept on the device under the survey's id, shown again
/// on the next start, and reported once per choice.
/// </summary>
public sealed class QuickSurvey : Behaviour
{
#pragma warning disable IDE1006 // named as the framework's design names them
    public string surveyID = "survey1";
    public string question = "";
    public string optionText1 = "", optionText2 = "", optionText3 = "";
    public Text? txtQuestion;
    public Toggle? option1, option2, option3;
    public GameObject? activeWhenDone;
#pragma warning restore IDE1006

    public const int NoAnswer = -1;

    /// <summary>Our own question for the menus' settings panel.</summary>
    public const string HouseQuestion = "What do you enjoy most in Coaster?";
    /// <summary>
    /// The order matters: an answer's position is the index that gets stored.
    /// </summary>
    public static readonly string[] HouseAnswers = ["Building my own rides", "Riding other parks' rides", "Earning and growing my park"];

    protected override void Start()
    {
        if (txtQuestion != null) txtQuestion.text = question;
        SetLabel(option1, optionText1);
        SetLabel(option2, optionText2);
        SetLabel(option3, optionText3);
        ApplySelection(Preferences.GetInt(surveyID, NoAnswer), false);
    }

    /// <summary>
    /// The toggle's new state plays no part, so switching off the chosen toggle selects it again
    /// instead of clearing the answer.
    /// </summary>
    public void OnToggle(int option) => ApplySelection(option, true);

    public void ApplySelection(int select, bool track)
    {
        // Covers stored values as well as calls: a 3 becomes -1, which clears all three toggles,
        // hides the thank-you line and is saved as -1.
        if (select is < 0 or > 2) select = NoAnswer;
        // Set without notifying, since a notification would run the toggle's listener and come
        // back into this method through OnToggle.
        option1?.SetIsOnWithoutNotify(select == 0);
        option2?.SetIsOnWithoutNotify(select == 1);
        option3?.SetIsOnWithoutNotify(select == 2);
        activeWhenDone?.SetActive(select != NoAnswer);
        Preferences.SetInt(surveyID, select);
        Preferences.Save();
        // The event carries the answer's text, not its index, so rewording an answer changes what
        // is reported.
        if (select != NoAnswer && track)
            QvApi.Analytics?.TrackEvent("quickSurvey", new Dictionary<string, object> { ["surveyID"] = surveyID, ["option"] = GetSelectedOptionLabel(select) });
    }

    public string GetSelectedOptionLabel(int selected) => selected switch
    {
        0 => optionText1,
        1 => optionText2,
        2 => optionText3,
        _ => "",
    };

    private static void SetLabel(Toggle? toggle, string text)
    {
        if (toggle != null && toggle.GetComponentInChildren<Text>() is { } label) label.text = text;
    }

    /// <summary>
    /// The survey as a block of a panel's column: the question, three toggles and a thank-you line once answered.
    /// Our own question and answers unless others are given.
    /// </summary>
    public static QuickSurvey Create(Transform parent, string id = "survey1", string? ask = null, string[]? answers = null, string name = "QuickSurvey")
    {
        // At least three answers are needed, as indexes 0 to 2 are read below; further ones are
        // ignored.
        answers ??= HouseAnswers;
        var column = UILayout.Column(parent, 4, name: name);
        // Question line, three toggles and the smaller thank-you line; the 16 matches four gaps of
        // 4 between these five children.
        float height = UILayout.LineHeight(UIStyle.FontSize) + 3 * UIStyle.ControlHeight + UILayout.LineHeight(UIStyle.FontSize - 4) + 16;
        column.Prefer(height: height);
        var survey = column.gameObject.AddComponent<QuickSurvey>();
        survey.surveyID = id;
        survey.question = ask ?? HouseQuestion;
        (survey.optionText1, survey.optionText2, survey.optionText3) = (answers[0], answers[1], answers[2]);
        survey.txtQuestion = UILayout.Label(column, survey.question);
        survey.txtQuestion.name = "SurveyQuestion";
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var toggle = UIFactory.Toggle(column, "", UILayout.TopLeft, Vector2.zero, 0, false);
            toggle.name = "SurveyOption" + (i + 1);
            toggle.Prefer(0, UIStyle.ControlHeight, 1);
            // A copy for each pass: the listeners would otherwise share i, which is 3 after the
            // loop, and every press would count as no answer.
            int option = i;
            toggle.onValueChanged.AddListener(_ => survey.OnToggle(option));
            toggles[i] = toggle;
        }
        (survey.option1, survey.option2, survey.option3) = (toggles[0], toggles[1], toggles[2]);
        var done = UILayout.Label(column, "Thanks for telling us!", UIStyle.FontSize - 4, CurrencyScreens.CashColor);
        done.name = "SurveyThanks";
        survey.activeWhenDone = done.gameObject;
        // Hidden until ApplySelection finds a valid answer, stored or pressed.
        done.gameObject.SetActive(false);
        return survey;
    }
}
