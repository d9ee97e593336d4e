/*
 * Checks how the control input fits an event system with UniversalStandaloneInputModule: when a
 * patch happens, which modules it adds, enables or disables, and how the profile configures the
 * result. Some tests put an event system in the scene and let the first frame or a scene load
 * trigger the patch. Others create an event system afterwards and call PatchEventSystem on it, so
 * that its starting modules are known. The profile callback given to InputWorld changes settings
 * by key, and ModeFor is tested directly on a BuildProfile.
 */
using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;

namespace Coaster.Tests.VrInput;

public class EventSystemPatchTests
{
    /// <summary>
    /// Returned as an action because the scene is built twice: once by the InputWorld constructor
    /// and again by World.Load, with new objects each time.
    /// </summary>
    private static Action SceneWithEventSystem => () =>
    {
        VrWorld.CameraScene()();
        InputWorld.NewEventSystem("Menu Events").gameObject.AddComponent<StandaloneInputModule>();
    };

    [Fact]
    public void EveryEventSystemGetsTheFrameworkModuleAtTheEndOfTheFirstFrameAndAfterEachLoad()
    {
        using var world = new InputWorld(scene: SceneWithEventSystem);
        var es = EngineObject.FindObjectOfType<EventSystem>()!;
        var module = es.GetComponent<UniversalStandaloneInputModule>();
        Assert.NotNull(module);
        // The standard module stays on the object but is disabled. The checks that follow show
        // that the framework module is not just present but the one the event system uses.
        Assert.False(es.GetComponent<StandaloneInputModule>()!.enabled);
        Assert.True(module!.enabled);
        Assert.Same(module, es.currentInputModule);

        // Loading builds a second event system. NotSame rules out that the first one survived, so
        // the module found on the new one must come from a patch made after the load.
        world.World.Load(SceneWithEventSystem);
        var next = EngineObject.FindObjectOfType<EventSystem>()!;
        Assert.NotSame(es, next);
        Assert.NotNull(next.GetComponent<UniversalStandaloneInputModule>());
    }

    [Fact]
    public void AnAddedModuleIsConfiguredFromTheProfile()
    {
        // Timed select is not set here. By the mode table below, Gaze needs it on and
        // disabledOnController off, so the expected mode also relies on timed select being on by
        // default.
        using var world = new InputWorld(profile: p => { p["gazeTime"] = 1.5; p["gazeSelectDisabledOnController"] = false; });
        var es = InputWorld.NewEventSystem();
        world.Input.PatchEventSystem(es, false);
        var module = es.GetComponent<UniversalStandaloneInputModule>()!;
        Assert.Equal((true, true, true, true), (module.useAllPlayers, module.allowActivationOnMobileDevice, module.allowMouseInputIfTouchSupported, module.moveOneElementPerAxisPress));
        Assert.Equal(("Horizontal", "Vertical", "Submit", "Cancel"), (module.horizontalAxis, module.verticalAxis, module.submitButton, module.cancelButton));
        Assert.Equal((1.5f, GazeMode.Gaze), (module.GazeTimeInSeconds, module.mode));
    }

    /// <summary>
    /// Without timed select the second flag has no effect and the mode is Click. With it, the flag
    /// decides between Gaze and GazeIfNoController.
    /// </summary>
    [Theory]
    [InlineData(false, false, GazeMode.Click)]
    [InlineData(false, true, GazeMode.Click)]
    [InlineData(true, false, GazeMode.Gaze)]
    [InlineData(true, true, GazeMode.GazeIfNoController)]
    public void TheProfileChoosesTheStartingSelectionMode(bool timedSelect, bool disabledOnController, GazeMode mode)
    {
        var bp = BuildProfile.CreateFallback();
        bp.gazeTimedSelect = timedSelect;
        bp.gazeSelectDisabledOnController = disabledOnController;
        Assert.Equal(mode, ControlInput.ModeFor(bp));
    }

    // Modules present before the patch: "U" framework, "P" the package's, "S" standard; lower case is disabled.
    [Theory]
    [InlineData("S", "U S", "Us")]
    [InlineData("", "U", "U")]
    [InlineData("U", "U", "U")]
    [InlineData("u", "U", "U")]
    [InlineData("u S", "U S", "Us")]
    [InlineData("p", "P", "P")]
    [InlineData("p S", "P S", "Ps")]
    [InlineData("P s", "P S", "Ps")]
    public void APatchEnablesTheFrameworkOrPackageModuleOrAddsOneAndSwitchesTheStandardOneOff(string before, string kinds, string after)
    {
        using var world = new InputWorld();
        var es = InputWorld.NewEventSystem();
        foreach (var m in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            BaseInputModule module = char.ToUpperInvariant(m[0]) switch
            {
                'U' => es.gameObject.AddComponent<UniversalStandaloneInputModule>(),
                'P' => es.gameObject.AddComponent<MappedStandaloneInputModule>(),
                _ => es.gameObject.AddComponent<StandaloneInputModule>(),
            };
            module.enabled = char.IsUpper(m[0]);
        }
        world.Input.PatchEventSystem(es, false);
        var modules = es.GetComponents<BaseInputModule>();
        string Letter(BaseInputModule m) => m switch { UniversalStandaloneInputModule => "U", MappedStandaloneInputModule => "P", _ => "S" };
        // Sorting by position in "UPS" makes the comparison independent of component order. A
        // duplicate module would add a letter and fail, which is how "U" staying "U" proves that
        // nothing was added twice.
        Assert.Equal(kinds.Replace(" ", ""), string.Concat(modules.Select(Letter).OrderBy(l => "UPS".IndexOf(l))));
        // Case carries the enabled state: "u S" starts with the framework module off and the
        // standard one on, and must end as "Us".
        Assert.Equal(after, string.Concat(modules.OrderBy(m => "UPS".IndexOf(Letter(m))).Select(m => m.enabled ? Letter(m) : Letter(m).ToLowerInvariant())));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithMappedInputOffOrAutoPatchOffNoEventSystemIsPatched(bool mapped, bool autoPatch)
    {
        using var world = new InputWorld(mapped, profile: p => p["autoPatchEventSystem"] = autoPatch, scene: SceneWithEventSystem);
        // Asking for the patch directly shows that either setting also stops an explicit call, not
        // just the automatic patch.
        world.Input.PatchEventSystems(true);
        var es = EngineObject.FindObjectOfType<EventSystem>()!;
        Assert.Null(es.GetComponent<UniversalStandaloneInputModule>());
        Assert.True(es.GetComponent<StandaloneInputModule>()!.enabled);
    }
}
