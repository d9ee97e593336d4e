using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>Lets a scene show or hide content per edition: the build flag "WUX2" picks which pair of events runs.</summary>
public sealed class EditionBranch : Behaviour
{
    public const string EditionFlag = "WUX2";

    public EventList OnWUX2 = new();
    public EventList OnZorvane = new();
    public EventList OnNotWUX2 = new();
    public EventList OnNotZorvane = new();

    protected override void Start()
    {
        if (QvApi.Settings.HasBuildFlag(EditionFlag))
        {
            OnWUX2.Invoke();
            OnNotZorvane.Invoke();
        }
        else
        {
            OnNotWUX2.Invoke();
            OnZorvane.Invoke();
        }
    }
}
