/*
 * Exercises PanelStack: which screens are active, where focus lands and who answers Escape as
 * panels are pushed, popped and closed. Most tests start from the Menus fixture, which leaves Menu
 * on the stack and Settings built but hidden, then drive the stack directly or through UiScene's
 * simulated keys and clicks. The last test loads a scene of its own, because there the first panel
 * comes from the stack's root field and not from a Push call.
 */
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Tests.UI;

public class PanelStackTests
{
    // A menu with two buttons, a settings screen whose first button is disabled, and the stack.
    private sealed class Menus : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the UI scene exists by the time
        /// the stack and the panels are created.
        /// </summary>
        public readonly UiScene Ui = new();
        public readonly PanelStack Stack;
        public readonly RectTransform Menu, Settings;
        public readonly Button Play, Options, Sound, Music;
        /// <summary>
        /// Counts how often the stack reports a back request that had no screen to return to.
        /// </summary>
        public int BackAtRoot;

        public Menus()
        {
            Stack = new GameObject("Panels").AddComponent<PanelStack>();
            Stack.onBackAtRoot.AddListener(() => BackAtRoot++);
            Menu = Screen("Menu", out Play, out Options);
            Settings = Screen("Settings", out Sound, out Music);
            // Sound is disabled before Settings is pushed, because the push is what picks the
            // focused button.
            Sound.interactable = false;
            // Panels are created active, so Settings has to be hidden by hand until a test pushes
            // it.
            Settings.gameObject.SetActive(false);
            Stack.Push(Menu.gameObject);
            // Runs one frame so that tests start with the menu laid out and its first button
            // focused.
            Ui.Host.Step();
        }

        private RectTransform Screen(string name, out Button first, out Button second)
        {
            var panel = UILayout.TitledPanel(Ui.Canvas.transform, name, name: name).Place(UILayout.Centre, Vector2.zero, new Vector2(400, 300));
            first = UILayout.Button(panel, name + " 1");
            second = UILayout.Button(panel, name + " 2");
            return panel;
        }

        public GameObject? Focused => Ui.Events.currentSelectedGameObject;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void PushingHidesTheScreenBelowAndEscapeComesBackToItWithItsFocus()
    {
        using var m = new Menus();
        Assert.Same(m.Play.gameObject, m.Focused);
        // Moves focus off the default button. Otherwise, coming back to Play would not tell a
        // restored focus from a freshly chosen one.
        m.Ui.Events.SetSelectedGameObject(m.Options.gameObject);

        m.Stack.Push(m.Settings.gameObject);
        Assert.False(m.Menu.gameObject.activeSelf);
        Assert.True(m.Settings.gameObject.activeSelf);
        // The disabled first button is passed over.
        Assert.Same(m.Music.gameObject, m.Focused);
        Assert.Equal(2, m.Stack.Count);

        // One press goes back one screen, however many frames it is held.
        m.Ui.Key(KeyCode.Escape);
        Assert.Same(m.Menu.gameObject, m.Stack.Top);
        Assert.True(m.Menu.gameObject.activeSelf);
        Assert.False(m.Settings.gameObject.activeSelf);
        Assert.Same(m.Options.gameObject, m.Focused);
        // Escape was used up by the pop, so the root event must not fire for the same press.
        Assert.Equal(0, m.BackAtRoot);
    }

    [Fact]
    public void GoingBackFromTheFirstScreenKeepsItAndTellsTheScene()
    {
        using var m = new Menus();
        m.Ui.Key(KeyCode.Escape);
        Assert.Null(m.Stack.Pop());

        // Escape and the direct Pop raise the event once apiece, so both routes reach the same
        // root handling. Pop returns null because no panel was closed.
        Assert.Equal(2, m.BackAtRoot);
        Assert.Equal(1, m.Stack.Count);
        Assert.True(m.Menu.gameObject.activeSelf);
        Assert.Same(m.Play.gameObject, m.Focused);
    }

    [Fact]
    public void AScreenKeptBelowADialogShowsButTakesNoClicksUntilTheDialogGoes()
    {
        using var m = new Menus();
        int plays = 0;
        // The listener counts real clicks, so the zero below, followed by one after the pop, shows
        // input being blocked and then given back.
        m.Play.onClick.AddListener(() => plays++);
        // A small dialog beside the menu's buttons, so a click on Play misses it.
        m.Settings.Place(UILayout.TopLeft, Vector2.zero, new Vector2(200, 100));

        // keepBelow leaves the menu active. Since the dialog doesn't cover Play, only the stack
        // can be what stops the click.
        m.Stack.Push(m.Settings.gameObject, keepBelow: true);
        Assert.True(m.Menu.gameObject.activeSelf);
        m.Ui.Click(m.Play.rectTransform);
        Assert.Equal(0, plays);

        Assert.Same(m.Settings.gameObject, m.Stack.Pop());
        m.Ui.Click(m.Play.rectTransform);
        Assert.Equal(1, plays);
    }

    [Fact]
    public void APanelPushedWithItsOwnBackAnswersItAndClosingAPanelClosesThoseOverIt()
    {
        using var m = new Menus();
        var confirm = UILayout.TitledPanel(m.Ui.Canvas.transform, "Confirm", name: "Confirm").Place(UILayout.Centre, Vector2.zero, new Vector2(200, 100));
        int asked = 0;
        // Settings is pushed without keepBelow, so the menu is hidden under it and has to be shown
        // again when Settings closes.
        m.Stack.Push(m.Settings.gameObject);
        m.Stack.Push(confirm.gameObject, keepBelow: true, onBack: () => asked++);

        // Its own answer, not a pop.
        m.Ui.Key(KeyCode.Escape);
        Assert.Equal(1, asked);
        Assert.Same(confirm.gameObject, m.Stack.Top);

        // Closing the middle panel also takes the confirm panel above it: three entries shrink to
        // one, and the menu returns to the top.
        m.Stack.Close(m.Settings.gameObject);
        Assert.Same(m.Menu.gameObject, m.Stack.Top);
        Assert.False(confirm.gameObject.activeSelf);
        Assert.False(m.Settings.gameObject.activeSelf);
        Assert.True(m.Menu.gameObject.activeSelf);
        // The first panel stays, and a panel not on the stack is left alone.
        m.Stack.Close(m.Menu.gameObject);
        m.Stack.Close(confirm.gameObject);
        Assert.Equal(1, m.Stack.Count);
        // Unlike Pop, Close on the first panel does nothing and raises no root event.
        Assert.Equal(0, m.BackAtRoot);
    }

    [Fact]
    public void TheRootPanelIsPushedWhenTheStackWakes()
    {
        using var ui = new UiScene();
        SceneManager.Register(new RootedScene(), inBuild: false);
        SceneManager.LoadScene(RootedScene.SceneName);
        // The stack is looked up only after a frame, once the requested scene has been loaded and
        // its objects have woken.
        ui.Host.Step();
        var stack = EngineObject.FindObjectOfType<PanelStack>()!;
        Assert.Equal(1, stack.Count);
        Assert.Equal("Screen", stack.Top!.name);
    }

    /// <summary>
    /// A minimal scene that sets root and never calls Push, so a count of 1 can only come from the
    /// stack itself.
    /// </summary>
    private sealed class RootedScene : SceneBuilder
    {
        public const string SceneName = "rooted-panels";
        public override string Name => SceneName;

        public override void Build()
        {
            var canvas = UIFactory.Canvas("Canvas");
            var stack = canvas.gameObject.AddComponent<PanelStack>();
            // root is assigned after AddComponent has returned, so the stack must read it later
            // than the moment it is attached.
            stack.root = UIFactory.Stretched("Screen", canvas.transform).gameObject;
        }
    }
}
