using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Where the screen hands the ride to the builder's store.</summary>
public sealed partial class UIBuilderManager
{
    private static void SaveDraft(BuilderManager bm, Action done)
    {
        Debug.LogWarning("[wux] drafts are not stored yet");
        done();
    }

    private static void Publish(BuilderManager bm, bool allowToList, Action done, Action failed)
    {
        Debug.LogWarning("[wux] publishing is not in yet");
        failed();
    }
}
