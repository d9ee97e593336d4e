/*
 * Tests the dialog of the first scene, which shows a loading indicator and, when a message text is
 * set, holds back the start scene until the player confirms. WithMessage prepares the launch, and
 * the tests boot it and run until game.ReadyAt is set, when the dialog either closes or shows its
 * message. They then press keys or click, and check focus, opened addresses and the count kept
 * under StartupUI.OkCountPref. A test that needs the dialog's earlier state, or checks that it
 * closes, takes its reference beforehand.
 */
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.Framework;

public class StartMessageTests
{
    /// <summary>
    /// Returned before Boot. The variables become shared defaults, so a call without any gives a
    /// launch without a message text.
    /// </summary>
    private static GameLaunch WithMessage(bool vrAtStart = false, params (string, string)[] vars)
    {
        var game = GameLaunch.WithSettings((core, p) =>
        {
            core["defaultSharedVariables"] = GameLaunch.Vars(vars);
            p["enableVRAtStart"] = vrAtStart;
        });
        return game;
    }

    /// <summary>
    /// Searches anew at each use and throws when there is no dialog, so tests keep the result in a
    /// local before the dialog can close.
    /// </summary>
    private static StartupUI Dialog => EngineObject.FindObjectOfType<StartupUI>() ?? throw new InvalidOperationException("no dialog");

    [Fact]
    public void WithoutATextTheStartSceneFollowsAndTheDialogCloses()
    {
        using var game = WithMessage().Boot();
        var dialog = Dialog;
        var eventSystem = dialog.eventSystem!;
        Assert.True(dialog.IsLoadingShown, "the first scene asks for the loading indicator");
        Assert.False(dialog.IsMessageShown);
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        // Destroyed objects go at the end of a frame, so one more frame must pass before the
        // check.
        game.Host.Step();
        // The local still holds its reference. The engine's own equality reports a destroyed
        // object as null, which is why this uses == and not Assert.Null.
        Assert.True(eventSystem == null, "the event system goes at the end of the frame");
        game.RunToStartScene();
        Assert.False(QvApi.DidShowStartMessage());
        Assert.Equal(0, Preferences.GetInt(StartupUI.OkCountPref));
    }

    [Fact]
    public void ATextShowsTheMessageAndOkLeadsToTheStartScene()
    {
        using var game = WithMessage(false, ("qv_msg_text", "New terms apply."), ("qv_msg_fontsize", "20")).Boot();
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        // Gives the start scene two seconds in which it could wrongly load behind the message.
        game.Host.StepSeconds(2);
        var dialog = Dialog;
        Assert.Null(game.StartSceneAt);
        Assert.True(dialog.IsMessageShown);
        Assert.Equal("New terms apply.", dialog.uiTxtMsg!.text);
        Assert.Equal(20, dialog.uiTxtMsg.fontSize);
        // No label was set, so this is the default one. The second button stays hidden because no
        // address was given.
        Assert.Equal("OK", dialog.uiTxtOK!.text);
        Assert.False(dialog.IsMoreButtonShown);
        // OK has the focus from the start, so Return confirms without any move.
        Assert.Same(dialog.buttonOK!.gameObject, dialog.focused);
        Assert.True(dialog.buttonOKAnimationOn);
        Assert.True(QvApi.DidShowStartMessage());
        // With mapped input the framework's module, put on by the control input, drives the dialog.
        Assert.True(dialog.universalInputModuleOn);
        Assert.False(dialog.standaloneInputModuleOn);

        new InputDriver(game.Host).Press(KeyCode.Return);
        // Confirmed: the dialog goes at the end of that frame and the start scene loads in the background.
        Assert.True(dialog == null);
        Assert.Equal(1, Preferences.GetInt(StartupUI.OkCountPref));
        game.RunToStartScene();
    }

    /// <summary>
    /// The style is compared exactly: "Update" with a capital leaves the colours as they are.
    /// </summary>
    [Theory]
    [InlineData("update", true)]
    [InlineData("Update", false)]
    [InlineData("terms", false)]
    public void TheUpdateStyleSwapsTheButtonColours(string style, bool swapped)
    {
        using var game = WithMessage(false, ("qv_msg_text", "Please update."), ("qv_msg_style", style),
            ("qv_msg_moreurl", "https://example.com/terms"), ("qv_msg_morelabel", "read more"), ("qv_msg_oklabel", "Later"), ("qv_msg_fontsize", "big")).Boot();
        // The original colours have to be read before the run to ReadyAt, during which the style
        // is applied.
        var dialog = Dialog;
        var (okImage, moreImage) = (dialog.buttonOK!.image!.color, dialog.buttonMore!.image!.color);
        var (okText, moreText) = (dialog.uiTxtOK!.color, dialog.uiTxtMore!.color);
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));

        Assert.Equal(swapped ? moreImage : okImage, dialog.buttonOK.image.color);
        Assert.Equal(swapped ? okImage : moreImage, dialog.buttonMore.image.color);
        Assert.Equal(swapped ? moreText : okText, dialog.uiTxtOK.color);
        Assert.Equal("Later", dialog.uiTxtOK.text);
        Assert.True(dialog.IsMoreButtonShown);
        Assert.Equal("read more", dialog.uiTxtMore.text);
        // "big" is not a number, so the size falls back to 14.
        Assert.Equal(14, dialog.uiTxtMsg!.fontSize);
    }

    [Fact]
    public void LabelColoursSwapEvenWhenAButtonHasNoImage()
    {
        using var game = WithMessage(false, ("qv_msg_text", "Please update."), ("qv_msg_style", "update")).Boot();
        var dialog = Dialog;
        // Removed before the style is applied. With one image gone there is nothing to swap with,
        // so OK keeps its image colour, but the two labels must still change places.
        EngineObject.Destroy(dialog.buttonMore!.image);
        var okImage = dialog.buttonOK!.image!.color;
        var (okText, moreText) = (dialog.uiTxtOK!.color, dialog.uiTxtMore!.color);
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        Assert.Equal(okImage, dialog.buttonOK.image.color);
        Assert.Equal(moreText, dialog.uiTxtOK.color);
        Assert.Equal(okText, dialog.uiTxtMore.color);
    }

    /// <summary>
    /// An address with a scheme other than a web one is dropped when the button is pressed. The
    /// button itself still shows and takes the focus.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("javascript:alert(1)", false)]
    public void TheLinkButtonOpensOnlyWebAddresses(string url, bool opened)
    {
        using var game = WithMessage(false, ("qv_msg_text", "Terms"), ("qv_msg_moreurl", url)).Boot();
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        var dialog = Dialog;
        // OK has the focus at first, so Tab moves it to the link button and the Return below
        // activates the link, not OK.
        game.Host.Engine.Input.Press(KeyCode.Tab);
        game.Host.Step();
        Assert.Same(dialog.buttonMore!.gameObject, dialog.focused);
        Assert.True(dialog.buttonMoreAnimationOn);
        Assert.False(dialog.buttonOKAnimationOn);
        game.Host.Engine.Input.Press(KeyCode.Return);
        game.Host.Step();
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), game.Host.Engine.Platform.OpenedUrls);
        Assert.True(dialog.IsMessageShown, "the link leaves the message up");
    }

    // A player reaches the buttons with the mouse or the keys; clicking beside them takes the focus away.
    [Theory]
    [InlineData("click-ok", true, false)]
    [InlineData("click-more", false, true)]
    [InlineData("space", true, false)]
    [InlineData("right space", false, true)]
    [InlineData("tab tab enter", true, false)]
    [InlineData("click-panel enter", false, false)]
    public void MouseAndKeysReachTheButtons(string steps, bool confirmed, bool linkOpened)
    {
        const string url = "https://example.com/terms";
        using var game = WithMessage(false, ("qv_msg_text", "Terms"), ("qv_msg_moreurl", url)).Boot();
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        var dialog = Dialog;
        var driver = new InputDriver(game.Host);
        // The words are played in order. "right space" moves to the link and activates it, "tab
        // tab enter" goes round both buttons and confirms with OK, and "click-panel enter" first
        // loses the focus, so Enter has nothing to act on.
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith("click-"))
            {
                driver.Click(step switch
                {
                    "click-ok" => dialog.buttonOK!.rectTransform,
                    "click-more" => dialog.buttonMore!.rectTransform,
                    _ => RectTransform.Of(dialog.msgRoot!),
                });
            }
            else
            {
                // Words not listed, here "enter", become Return.
                driver.PressKey(step switch { "space" => KeyCode.Space, "right" => KeyCode.RightArrow, "tab" => KeyCode.Tab, _ => KeyCode.Return });
            }
        }

        Assert.Equal(confirmed ? 1 : 0, Preferences.GetInt(StartupUI.OkCountPref));
        // Confirming destroys the dialog, while opening the link or missing both buttons leaves it
        // up.
        Assert.Equal(confirmed, dialog == null);
        Assert.Equal(linkOpened ? new[] { url } : Array.Empty<string>(), game.Host.Engine.Platform.OpenedUrls);
        if (linkOpened)
        {
            // Opening the link leaves the focus and the highlight on the link button, whether it
            // was reached by mouse or keys.
            Assert.Same(dialog!.buttonMore!.gameObject, dialog.focused);
            Assert.True(dialog.buttonMoreAnimationOn);
            Assert.False(dialog.buttonOKAnimationOn);
        }
        if (!confirmed && !linkOpened)
        {
            Assert.Null(dialog!.focused);
            Assert.False(dialog.buttonOKAnimationOn || dialog.buttonMoreAnimationOn, "no highlight without a focus");
            // A button that loses its highlight must also return to its normal size.
            Assert.Equal(Vector3.one, dialog.buttonOK!.transform.localScale);
        }
    }

    // "Startup.FocusNext" is Tab or an arrow in the shipped file: each press moves the focus to the other button.
    [Theory]
    [InlineData(KeyCode.Tab, false, true)]
    [InlineData(KeyCode.LeftArrow, false, true)]
    [InlineData(KeyCode.RightArrow, false, true)]
    [InlineData(KeyCode.UpArrow, false, true)]
    [InlineData(KeyCode.DownArrow, false, true)]
    [InlineData(KeyCode.F3, false, false)]
    [InlineData(KeyCode.F3, true, true)]
    [InlineData(KeyCode.Tab, true, false)]
    public void TheFocusMovesBetweenTheButtonsOnFocusNext(KeyCode key, bool reboundToF3, bool moves)
    {
        using var game = WithMessage(false, ("qv_msg_text", "Terms"), ("qv_msg_moreurl", "https://example.com/terms")).Boot();
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        var dialog = Dialog;
        var driver = new InputDriver(game.Host);
        // Rebinding replaces the shipped keys and does not add to them: F3 then moves the focus
        // and Tab no longer does.
        if (reboundToF3) driver.Rebind(GameActions.StartupFocusNext, KeyCode.F3);
        var ok = dialog.buttonOK!.gameObject;
        var more = dialog.buttonMore!.gameObject;
        Assert.Same(ok, dialog.focused);
        driver.PressKey(key);
        Assert.Same(moves ? more : ok, dialog.focused);
        // With two buttons a second press comes back to OK, and a key that is not bound never left
        // it, so the last focus is the same in each row.
        driver.PressKey(key);
        Assert.Same(ok, dialog.focused);
        Assert.True(dialog.IsMessageShown);
    }

    [Fact]
    public void WithoutMappedInputTheStandardModuleTakesOverAndEnterStillConfirms()
    {
        using var game = GameLaunch.WithSettings((core, p) =>
        {
            core["defaultSharedVariables"] = GameLaunch.Vars(("qv_msg_text", "Terms"));
            // Keeps the control input from turning on mapped input, so the dialog has to choose
            // the standard module.
            p["disableMappedInput"] = true;
        }).Boot();
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        Assert.False(Coaster.Game.VrInput.ControlInput.Current.mappedInputOn);
        var dialog = Dialog;
        // Placed by hand, as a scene may: the dialog switches it off for the standard one.
        dialog.eventSystem!.gameObject.AddComponent<UniversalStandaloneInputModule>();
        // The dialog chose its module before the component above existed, so the message is
        // activated again to make it choose with both in place.
        dialog.TryActivateMessage();
        Assert.False(dialog.universalInputModuleOn);
        Assert.True(dialog.standaloneInputModuleOn);
        Assert.Same(dialog.buttonOK!.gameObject, dialog.focused);

        game.Host.Engine.Input.Press(KeyCode.Return);
        game.Host.Step();
        // Exactly one: activating the message twice must not make a single Enter count twice.
        Assert.Equal(1, Preferences.GetInt(StartupUI.OkCountPref));
        game.RunToStartScene();
    }

    [Fact]
    public void EscapeQuitsOnlyWhileTheMessageShows()
    {
        using var game = WithMessage(false, ("qv_msg_text", "Terms")).Boot();
        var driver = new InputDriver(game.Host);
        // Before the message is up, a press of Escape has no effect.
        driver.PressKey(KeyCode.Escape);
        Assert.False(Application.isQuitting, "only the loading indicator shows");
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        // Press and release are split because quitting happens on the release: holding the key
        // down does nothing yet.
        driver.Press(KeyCode.Escape);
        Assert.False(Application.isQuitting);
        driver.Release(KeyCode.Escape);
        Assert.True(Application.isQuitting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnderTheVrViewerTheDialogHangsAheadAndStillMarksTheMessageShown(bool viewerPresent)
    {
        // VR at start puts the dialog on a world-space canvas, with or without a viewer. Without
        // one it has no camera to hang from, yet the message must still show and be marked as
        // shown.
        using var game = WithMessage(true, ("qv_msg_text", "Terms")).Boot();
        UniversalVRViewer? viewer = null;
        if (viewerPresent)
        {
            // Created between Boot and the run to ReadyAt, so it is there when the dialog looks
            // for a viewer.
            viewer = new GameObject("VR Camera").AddComponent<UniversalVRViewer>();
            viewer.transform.position = new Vector3(1, 2, 3);
        }
        Assert.True(game.RunUntil(() => game.ReadyAt is not null));
        var dialog = Dialog;
        Assert.True(dialog._vrEnabled);
        Assert.True(dialog.canvasWorldSpace);
        if (viewerPresent)
        {
            // As a child of the viewer the dialog moves with it.
            Assert.Same(viewer!.transform, dialog.transform.parent);
            Assert.Equal(new Vector3(0, 0, 600), dialog.transform.localPosition);
            Assert.Equal(Vector3.one * 0.5f, dialog.transform.localScale);
            Assert.Equal(Vector3.zero, dialog.canvas!.transform.localPosition);
            // The middle of the world-space canvas hangs 600 ahead of the camera.
            Assert.Equal(new Vector3(1, 2, 603), dialog.canvas.CanvasToWorld(new Vector2(640, 360)));
        }
        Assert.True(dialog.IsMessageShown);
        Assert.True(QvApi.DidShowStartMessage());
        // A failure while showing the message would be logged under this name, which the checks
        // above might not reveal.
        Assert.DoesNotContain(game.Host.Errors, e => e.Contains("_ShowStartMessage"));
    }
}
