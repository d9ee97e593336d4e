using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Composition;
using Coaster.Game.Platform;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.UI;

/// <summary>No screen lets a player read text through other text: not while something fades or slides in, not once it settles.</summary>
public class TextOverTextTests
{
    public static TheoryData<string> Scenes => new(CoasterGame.SceneNames());

    // Every tenth of a second of the first seconds, where dialogs, toasts and intros come and go.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void NoSceneShowsTextThroughOtherText(string scene)
    {
        using var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(scene);
        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            host.StepSeconds(0.1);
            foreach (var pair in TextOverText.FindNow()) seen.Add($"{i / 10.0:0.0} s: {pair}");
        }
        Assert.True(seen.Count == 0, string.Join("\n", seen.Take(10)));
    }

    [Fact]
    public void ASystemToastOverALabelHidesItWhileItComesAndGoes()
    {
        using var host = OfflineHost.Create();
        var canvas = UIFactory.Canvas("Screen");
        UIFactory.Label(UIFactory.Element("Heading", canvas.transform, UILayout.Top, new Vector2(0, -24), new Vector2(600, 56)), "A heading under the toast", 22, TextAnchor.MiddleCenter);
        PlatformToast.Show("Ride saved to your park", 1f);
        var seen = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            seen.AddRange(TextOverText.FindNow());
        }
        Assert.Empty(seen);
        // Still the toast's own text over the heading at its rest: the check sees the pair when the panel is taken away.
        var panel = EngineObject.FindObjectOfType<PlatformToast>()!.label!.transform.parent!.GetComponent<Image>()!;
        panel.color = panel.color with { a = 0.5f };
        Assert.NotEmpty(TextOverText.FindNow());
    }
}
