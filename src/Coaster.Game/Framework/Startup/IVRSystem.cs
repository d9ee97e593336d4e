using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>What <see cref="QvApi.VR"/> answers: the chosen VR back-end's questions and commands.</summary>
public interface IVRSystem
{
    /// <summary>The back-end's name ("none", "dimselvr", "split"...).</summary>
    string vrSystem { get; }

    bool IsVREnabled();
    bool IsVRSupported();
    bool IsSwitchingMode();
    bool IsRequestingExit();
    bool IsSystemControllerConnected();
    bool IsVRSystem(string systemName);
    bool DidStartInVR();
    void EnableReticle(bool turnOn);
    void EnableVR(bool turnOn, Action<Camera?>? succeeded = null, Action<string>? failed = null);
}
