/*
 * Tests the consent rules and the dialog that asks for them, using a manager with one required and
 * one optional topic. Answers live in Preferences under "qv.consent." plus the topic id, where 1
 * is agreed, 0 is refused and a missing key means never asked. Stored answers, settings and
 * listeners have to be in place before the first host step, because that is when the manager
 * decides whether to open the quick panel. From there the tests click through the dialog's methods
 * and read the result back through the manager, qvPrivacy or the stored file.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Tests.FrameworkServices;

public class PrivacyConsentTests
{
    /// <summary>
    /// Builds the dialog on a child of the manager's object and does not assign one to the other.
    /// The rows argument may exceed the two topics, which lets a test see what happens to spare
    /// rows.
    /// </summary>
    private static (PrivacyConsentManager manager, PrivacyConsentUIImpl dialog) Dialog(int rows = 2)
    {
        var go = new GameObject("PrivacyConsent");
        var manager = go.AddComponent<PrivacyConsentManager>();
        manager.consentTopics = new[]
        {
            new ConsentTopic { topicId = qvPrivacy.TOPIC_BASIC, required = true, description = "Basic" },
            new ConsentTopic { topicId = qvPrivacy.TOPIC_PERSONALADS, required = false, description = "Ads" },
        };
        manager.privacyURL = "https://coaster.example.invalid/privacy";
        var ui = new GameObject("Dialog");
        ui.transform.SetParent(go.transform, false);
        var dialog = ui.AddComponent<PrivacyConsentUIImpl>();
        dialog.rootQuick = Child(ui, "Quick");
        dialog.rootDetail = Child(ui, "Detail");
        dialog.rootTopics = Enumerable.Range(0, rows).Select(i => Child(dialog.rootDetail, "row " + i)).ToArray();
        return (manager, dialog);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform, false);
        return c;
    }

    // basic, personalads: null = never answered.
    [Theory]
    [InlineData(null, null, true, false, false)]
    [InlineData(0, 1, true, false, false)]
    [InlineData(1, 0, false, true, false)]
    [InlineData(1, null, false, true, false)]
    [InlineData(1, 1, false, true, true)]
    public void ConsentIsRequiredWhileTheRequiredTopicLacksIt(int? basic, int? ads, bool required, bool partial, bool full)
    {
        using var world = new FrameworkWorld();
        // A null writes nothing, so the key stays absent. With 0 and 1 the optional topic is
        // agreed but the required one refused: consent is still required and does not even count
        // as partial. With 1 and null the missing optional answer counts as not agreed, which
        // gives partial consent.
        if (basic is { } b) Preferences.SetInt("qv.consent.basic", b);
        if (ads is { } a) Preferences.SetInt("qv.consent.personalads", a);
        var (manager, _) = Dialog();
        world.Host.Step();
        Assert.Equal(required, manager.IsConsentRequired());
        Assert.Equal(partial, manager.IsPartialConsentGiven());
        Assert.Equal(full, manager.IsFullConsentGiven());
        Assert.Equal(ads is null, qvPrivacy.IsConsentEmpty(qvPrivacy.TOPIC_PERSONALADS));
        // The quick panel opens at start exactly when consent is required.
        Assert.Equal(required, manager.IsShowingUI());
    }

    /// <summary>
    /// The word false is recognised in either case and exempts the user. An empty value does not,
    /// so the user is still asked.
    /// </summary>
    [Theory]
    [InlineData("FALSE", false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    [InlineData("", true)]
    public void TheSettingDecidesWhoIsAsked(string value, bool qualified)
    {
        using var world = new FrameworkWorld();
        Coaster.Game.Framework.Settings.onlineSettings[PrivacyConsentManager.VarQualified] = value;
        var (manager, _) = Dialog();
        int notQualified = 0, asked = 0;
        // Both events are raised during the start-up step, so listeners added after it would miss
        // them. Exactly one of the two fires, once.
        manager.OnUserNotQualified.AddListener(() => notQualified++);
        manager.OnConsentRequired.AddListener(() => asked++);
        world.Host.Step();
        Assert.Equal(qualified, manager.IsUserQualifiedForConsent());
        Assert.Equal(qualified ? 0 : 1, notQualified);
        Assert.Equal(qualified ? 1 : 0, asked);
        Assert.Equal(qualified, manager.IsShowingUI());
    }

    [Fact]
    public void TheQuickPanelAgreesToEverythingOnceTheToggleIsTicked()
    {
        // Preferences are kept in a file here, because the test later reads the stored answer
        // straight from disk.
        using var world = new FrameworkWorld(filePreferences: true);
        var (manager, dialog) = Dialog();
        var changed = new List<string>();
        qvPrivacy.OnConsentChanged += changed.Add;
        world.Host.Step();
        Assert.True(dialog.rootQuick!.activeSelf);
        Assert.False(dialog.agreed);

        // Without the tick, OK stores nothing and raises no event. After it, both topics are
        // agreed, the optional one included, with one event per topic in the order of
        // consentTopics.
        dialog.ClickQuickOK();
        Assert.Empty(changed);
        dialog.ClickQuickAgree();
        dialog.ClickQuickOK();
        Assert.Equal(new[] { "basic", "personalads" }, changed);
        Assert.False(manager.IsShowingUI());
        Assert.True(manager.IsFullConsentGiven());
        // Written to storage at once.
        Assert.Contains("qv.consent.basic", File.ReadAllText(Path.Combine(world.Host.DataDir, PreferenceStoreFile(world))));

        manager.ShowUI(false);
        Assert.False(dialog.agreed, "the toggle starts unticked every time");
        dialog.ClickPolicy();
        Assert.Contains("https://coaster.example.invalid/privacy", world.Host.Engine.Platform.OpenedUrls);
    }

    /// <summary>
    /// Finds the store by its content, not by a fixed name. If no JSON file holds a consent key,
    /// First throws and the calling test fails.
    /// </summary>
    private static string PreferenceStoreFile(FrameworkWorld world) =>
        Path.GetFileName(Directory.GetFiles(world.Host.DataDir, "*.json").First(f => File.ReadAllText(f).Contains("qv.consent")));

    [Fact]
    public void TheDetailedPanelStoresEachAnswerAndReopensTheQuickPanelWhileRequiredIsMissing()
    {
        using var world = new FrameworkWorld();
        Preferences.SetInt("qv.consent.personalads", 1);
        var (manager, dialog) = Dialog(rows: 4);
        // Must be set before the step. The required answer is missing, so the quick panel would
        // otherwise open by itself.
        manager.autoShowIfRequired = false;
        world.Host.Step();
        Assert.False(manager.IsShowingUI());

        manager.ShowUI(true);
        // Opening the details renames the rows to their topic ids, hides the two spare rows and
        // loads the ticks from storage: personalads was stored as 1 and starts ticked, basic has
        // no answer and starts unticked.
        Assert.Equal(new[] { "basic", "personalads" }, dialog.rootTopics.Take(2).Select(r => r.name));
        Assert.Equal(new[] { true, true, false, false }, dialog.rootTopics.Select(r => r.activeSelf));
        Assert.Equal(new[] { false, true, false, false }, dialog.agreedTopics);

        // A click flips the tick, so this one withdraws the stored agreement. Confirm then writes
        // both topics; basic is stored as a refusal, which is no longer empty but still leaves
        // consent required, so the quick panel comes back.
        dialog.ClickConsentTopic(1);
        dialog.ClickConfirm();
        Assert.False(qvPrivacy.CheckConsent("personalads"));
        Assert.False(qvPrivacy.IsConsentEmpty("basic"));
        Assert.True(dialog.rootQuick!.activeSelf, "basic is still missing");
        Assert.False(dialog.rootDetail!.activeSelf);

        manager.ShowUI(true);
        // Agreeing to basic is enough to close the dialog. The refused personalads topic is
        // optional and does not hold it open.
        dialog.ClickConsentTopic(0);
        dialog.ClickConfirm();
        Assert.False(manager.IsShowingUI());
        Assert.False(manager.IsConsentRequired());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void EscapeQuitsWhileConsentIsRequiredAndOtherwiseCloses(bool required, bool quits)
    {
        using var world = new FrameworkWorld();
        if (!required) Preferences.SetInt("qv.consent.basic", 1);
        var (manager, _) = Dialog();
        world.Host.Step();
        // Needed for the case without required consent, where the dialog does not open by itself.
        // When Escape quits, the dialog stays open; otherwise it closes and the application goes
        // on.
        manager.ShowUI(false);
        world.Host.Engine.Input.Press(KeyCode.Escape);
        world.Host.Step();
        Assert.Equal(quits, Application.isQuitting);
        Assert.Equal(quits, manager.IsShowingUI());
    }

    // "Privacy.Details" is C in the shipped file; bound elsewhere, C no longer opens anything.
    [Theory]
    [InlineData(false, KeyCode.C, true)]
    [InlineData(false, KeyCode.F1, false)]
    [InlineData(true, KeyCode.F1, true)]
    [InlineData(true, KeyCode.C, false)]
    public void PrivacyDetailsOpensTheDetailedPanelWhenTheDialogIsClosed(bool reboundToF1, KeyCode key, bool opens)
    {
        using var world = new FrameworkWorld();
        // Keeps the dialog closed at start, so that the key press alone can open it. The
        // unanswered optional topic does not trigger it.
        Preferences.SetInt("qv.consent.basic", 1);
        var (manager, dialog) = Dialog();
        var driver = new InputDriver(world.Host);
        if (reboundToF1) driver.Rebind(GameActions.PrivacyDetails, KeyCode.F1);
        world.Host.Step();
        Assert.False(manager.IsShowingUI());
        driver.Press(key);
        Assert.Equal(opens, manager.IsShowingUI());
        Assert.Equal(opens, dialog.rootDetail!.activeSelf);
        Assert.False(dialog.rootQuick!.activeSelf);
    }
}
