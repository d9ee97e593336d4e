using Coaster.Engine;
using Coaster.Engine.InputMapping;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.VrInput;
using Newtonsoft.Json.Linq;

namespace Coaster.Tests.VrInput;

/// <summary>
/// The framework with its input facade on a headless host: a camera scene with a viewer, the
/// input-mapping package's manager (unless left out), and a back-end whose exit request the test sets.
/// </summary>
internal sealed class InputWorld : IDisposable
{
    public InputWorld(bool mapped = true, bool manager = true, int players = 1, Action<JObject>? profile = null,
        DeviceChoice device = DeviceChoice.Desktop, Action? scene = null)
    {
        World = new VrWorld(device, VRRuntime.None, profile: p =>
        {
            p["disableMappedInput"] = !mapped;
            profile?.Invoke(p);
        });
        World.Start(() =>
        {
            (scene ?? VrWorld.CameraScene())();
            if (manager) new GameObject("[mapped input]").AddComponent<InputManager>().playerCount = players;
        });
        Exit = new ExitRequestingRuntime();
        Coaster.Game.VrInput.VRSystem.Current._vrRuntime = Exit;
        Driver = new InputDriver(Host);
    }

    public VrWorld World { get; }
    public HeadlessHost Host => World.Host;
    public InputDriver Driver { get; }
    public ExitRequestingRuntime Exit { get; }
    public ControlInput Input => ControlInput.Current;

    public (bool down, bool held, bool up) Back => (Input.GetButtonDown("Back"), Input.GetButton("Back"), Input.GetButtonUp("Back"));

    public static EventSystem NewEventSystem(string name = "EventSystem")
    {
        var go = new GameObject(name);
        return go.AddComponent<EventSystem>();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A back-end that is in VR and asks to exit while the test says so.</summary>
internal sealed class ExitRequestingRuntime : VRSystemRuntimeBase
{
    public bool Requesting;
    public bool VREnabled;
    public override bool IsRequestingExit() => Requesting;
    public override bool IsVREnabled() => VREnabled;
}

/// <summary>An override supplier with one fixed answer for every button and axis.</summary>
internal sealed class FixedSupplier(bool answer, bool exclusive, float axis = 0f) : InputSupplier
{
    public override bool GetButton(string name) => answer;
    public override bool GetButtonDown(string name) => answer;
    public override bool GetButtonUp(string name) => answer;
    public override float GetAxis(string name) => axis;
    public override bool IsExclusive() => exclusive;
}
