using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>Opens the builder on a new ride from a placeholder menu; leaving VR switches it off first.</summary>
public sealed class PlaceholderBuilderOpener : Behaviour
{
    public bool leaveVr;

    public void OpenBuilder()
    {
        if (leaveVr && QvApi.VR.IsVREnabled()) QvApi.VR.EnableVR(false);
        BuilderManager.OpenWUX(null, false, "featured");
    }
}
