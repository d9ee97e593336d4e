/*
 * Tests the consent dialog as PrivacyDialog.Build assembles it, with real texts, buttons and
 * images, and its handling of keys beside other user interface. Build returns the manager, whose
 * impl holds the widgets the tests click and inspect after stepping the host. The keyboard tests
 * put a text field or a PanelStack next to the dialog to see which of them receives C or Escape.
 * The last test loads the demo scene and looks its objects up by type.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Tests.FrameworkServices;

public class PrivacyDialogTests
{
    [Fact]
    public void TheBuiltDialogStylesItsTextsAndDrawsItsState()
    {
        using var world = new FrameworkWorld();
        var manager = PrivacyDialog.Build();
        // Set before the first step, since the texts are styled from it then. A base of 14 gives
        // 18 for the agree and OK texts, 11 for the privacy texts and 14 for the body.
        manager.fontSize = 14;
        world.Host.Step();
        var impl = manager.impl!;
        Assert.True(impl.rootQuick!.activeSelf, "consent is required on a fresh install");
        Assert.Equal((18, 18, 18), (impl.txtQuickAgree!.fontSize, impl.txtQuickOK!.fontSize, impl.txtDetailedOK!.fontSize));
        Assert.Equal((11, 11), (impl.txtQuickPrivacy!.fontSize, impl.txtDetailedPrivacy!.fontSize));
        Assert.Equal((14, 14), (impl.txtQuickTop!.fontSize, impl.txtDetailedQuestions!.fontSize));
        Assert.Equal(manager.textQuickConsent, impl.txtQuickTop.text);
        Assert.False(impl.butOK!.interactable);
        Assert.False(impl.imgAccept!.gameObject.activeSelf);

        // The click is followed by a step before the button and tick mark are read. OK stays
        // disabled until the user has agreed, then takes the focus colour.
        impl.butAgree!.onClick.Invoke();
        world.Host.Step();
        Assert.True(impl.butOK.interactable);
        Assert.True(impl.imgAccept.gameObject.activeSelf);
        Assert.Equal(impl.colorFocus, impl.butOK.image!.color);

        impl.ActivateDetailedUI();
        // The toggle and text are found by object name under the first child of a row, so renaming
        // those objects breaks this lookup. Red marks a topic not agreed to; the click recolours
        // it without a further step.
        var basicToggle = impl.rootTopics[0].transform.GetChild(0).Find("@@buttonagree@@")!.GetComponent<Image>()!;
        Assert.Equal(Color.red, basicToggle.color);
        Assert.Equal(manager.consentTopics[1].description, impl.rootTopics[1].transform.GetChild(0).Find("@@text@@")!.GetComponent<Text>()!.text);
        basicToggle.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(impl.agreedTopics[0]);
        Assert.Equal(impl.colorFocus, basicToggle.color);
    }

    [Fact]
    public void CTypedIntoAFocusedTextFieldDoesNotOpenTheDetails()
    {
        using var world = new FrameworkWorld();
        Preferences.SetInt("qv.consent.basic", 1);
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Menu");
        var field = UIFactory.InputField(canvas.transform, "Park name", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 40));
        var manager = PrivacyDialog.Build();
        world.Host.Step();
        field.ActivateInputField();
        world.Host.Step();
        Assert.True(field.isFocused);
        var driver = new InputDriver(world.Host);
        // Sends both the key press and the typed character, as real typing does. The focused field
        // must keep the key from opening the details.
        driver.Press(KeyCode.C, typed: "c");
        Assert.False(manager.IsShowingUI());

        field.DeactivateInputField();
        // C is still held from the typing, so it is released first to make the next press a new
        // one.
        driver.Release(KeyCode.C);
        driver.Press(KeyCode.C);
        Assert.True(manager.impl!.rootDetail!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnTheScenesPanelsEscapeReachesTheOpenDialogAloneAndTheSceneOnlyOnceItIsClosed(bool required)
    {
        using var world = new FrameworkWorld();
        if (!required) Preferences.SetInt("qv.consent.basic", 1);
        UIFactory.EventSystem();
        var canvas = UIFactory.Canvas("Menu");
        var panels = canvas.gameObject.AddComponent<PanelStack>();
        panels.root = UIFactory.Stretched("MenuScreen", canvas.transform).gameObject;
        int reached = 0;
        panels.onBackAtRoot.AddListener(() => reached++);
        var manager = PrivacyDialog.Build(panels: panels);
        world.Host.Step();
        // Opening the details does not close the quick panel, so both are open when Escape
        // arrives. One press must deal with both at once.
        manager.ShowUI(false);
        manager.ShowUI(true);
        Assert.True(manager.impl!.rootQuick!.activeSelf && manager.impl.rootDetail!.activeSelf, "the details open over the quick panel");

        var driver = new InputDriver(world.Host);
        driver.PressKey(KeyCode.Escape);
        world.Host.Step();
        Assert.Equal(required, Application.isQuitting);
        Assert.Equal(required, manager.IsShowingUI());
        // The press handled by the dialog must not also reach the scene's own back action. With
        // consent given, a second press finds the dialog closed and raises the count to 1; with
        // consent missing, the dialog stays open and the test ends here.
        Assert.Equal(0, reached);
        if (required) return;
        driver.PressKey(KeyCode.Escape);
        Assert.Equal(1, reached);
    }

    [Fact]
    public void TheDemoSceneShowsTheQuickPanelAndAToast()
    {
        using var world = new FrameworkWorld();
        SceneManager.Register(new PrivacyDemoScene(), inBuild: false);
        SceneManager.LoadScene(PrivacyDemoScene.SceneName);
        // The scene's objects are looked up after a few steps, which give the load and the
        // components' start time to happen.
        world.Host.Step(3);
        var manager = EngineObject.FindObjectOfType<PrivacyConsentManager>()!;
        Assert.True(manager.impl!.rootQuick!.activeSelf);
        Assert.Single(EngineObject.FindObjectsOfType<UIToast>());
    }
}
