/*
 * Loads the start scene on an offline host and reads its wallet text. After one step the sign-in
 * may be pending or already refused, so both texts pass.
 */
using Coaster.Engine;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Online;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.Shell;

public class FetchContentStatusTests
{
    [Fact]
    public void TheStartSceneSaysSigningInThenOfflineWhenTheRideServiceCannotBeReached()
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(SceneNames.FetchContent);
        host.Step();
        var note = GameObject.Find("Wallet")!.GetComponent<Coaster.Engine.UI.Text>()!;
        Assert.True(note.text is "signing in..." or RideServiceLink.OfflineText, note.text);
        // Past the give-up time only the offline text will do, with the failure logged once.
        host.StepSeconds(RideServiceLink.GiveUpSeconds);
        Assert.Equal(RideServiceLink.OfflineText, note.text);
        Assert.Single(host.Log, l => l.Type == LogType.Warning && l.Message.StartsWith("ride service: sign-in failed", StringComparison.Ordinal));
    }
}
