using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Composition;
using Coaster.Game.Shell;
using Coaster.Game.Platform;
using Coaster.Tests.Hosting;

namespace Coaster.Tests.UI;

/// <summary>
/// What every screen must look like: no text read through other text, not while something fades or
/// slides in nor once it settles; no line cut off or running out of its box, none lost in its background;
/// dialogs as tall as what they hold.
/// </summary>
public class ScreenLookTests
{
    public static TheoryData<string> Scenes => new(CoasterGame.SceneNames());

    // The scene, offline and headless, run for some seconds and laid out as its next frame draws.
    private static HeadlessHost Load(string scene, double seconds)
    {
        var host = OfflineHost.Create();
        CoasterGame.RegisterScenes();
        SceneManager.LoadScene(scene);
        if (seconds > 0) host.StepSeconds(seconds);
        UISystem.Current.UpdateLayout();
        return host;
    }

    // Every tenth of a second of the first seconds, where dialogs, toasts and intros come and go.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void NoSceneShowsTextThroughOtherText(string scene)
    {
        using var host = Load(scene, 0);
        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            host.StepSeconds(0.1);
            foreach (var pair in TextOverText.FindNow()) seen.Add($"{i / 10.0:0.0} s: {pair}");
        }
        Assert.True(seen.Count == 0, string.Join("\n", seen.Take(10)));
    }

    // Flat-screen text only: lines a box drops for want of height, or lines wider than the box.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void NoSceneCutsOrOverflowsItsText(string scene)
    {
        using var host = Load(scene, 5);
        var found = new List<string>();
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || t.text.Length == 0 || t.canvas is { isWorldSpace: true }) continue;
            var box = t.rectTransform.rect;
            var shown = t.GetLayout();
            var whole = TextLayout.Build(t.text, t.usedFont, shown.FontSize, new Rect(0, 0, box.width, 1E6f), t.alignment, t.horizontalOverflow, VerticalWrapMode.Overflow, t.lineSpacing);
            if (whole.Lines.Count > shown.Lines.Count) found.Add($"\"{t.text}\" shows {shown.Lines.Count} of {whole.Lines.Count} lines in {box.width:0}x{box.height:0}");
            found.AddRange(shown.Lines.Where(l => l.Width > box.width + 1).Select(l => $"\"{l.Text}\" is {l.Width:0} wide in {box.width:0}"));
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    // White on orange or green read at under 2:1; the palette's own pairs (white on the accent blue) at about 3.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void NoSceneDrawsTextItsBackgroundSwallows(string scene)
    {
        using var host = Load(scene, 5);
        var found = new List<string>();
        foreach (var list in UISystem.Current.BuildDrawLists().Where(l => l.canvas is not { isWorldSpace: true }))
        {
            var items = list.Items;
            for (int i = 0; i < items.Count; i++)
            {
                if (!items[i].IsText) continue;
                var at = items[i].Rect.center;
                // The fills under the line's middle, back to front; a line over nothing opaque lies over the 3D view.
                var under = items.Take(i).Where(q => !q.IsText && q.Rect.Contains(at) && (!q.Clipped || q.Clip.Contains(at))).ToList();
                if (!under.Any(q => q.Color.a > 0.9f)) continue;
                var back = under.Aggregate(new Color(0.5f, 0.5f, 0.5f, 1f), (b, q) => Over(b, q.Color));
                float ratio = Contrast(Over(back, items[i].Color), back);
                if (ratio < 2.5f) found.Add($"\"{items[i].Text}\" at {ratio:0.0}:1");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    private static Color Over(Color under, Color c) =>
        new(under.r + (c.r - under.r) * c.a, under.g + (c.g - under.g) * c.a, under.b + (c.b - under.b) * c.a, 1f);

    private static float Contrast(Color a, Color b)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        float la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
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

    public static TheoryData<string, string> Dialogs => new()
    {
        { SceneNames.ExitMenu, "ExitPanel" },
        { SceneNames.UpdateApp, "RootRecommended" },
        { SceneNames.FetchFailed, "FetchFailedPanel" },
        { SceneNames.RideSteel, RideSteelScene.StartPanelName },
        { SceneNames.RideMusic, Ride3DManager.SelectModeName },
        { SceneNames.RideFantasy, Ride3DManager.SelectModeName },
    };

    // Between two rows that show something, and under the last, no more room than the panel's spacing and padding give.
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void ADialogHasNoEmptyBandBetweenItsRows(string scene, string panelName)
    {
        using var host = Load(scene, 1);
        var panel = RectTransform.Of(GameObject.Find(panelName)!);
        var rows = Enumerable.Range(0, panel.transform.childCount).Select(i => panel.transform.GetChild(i))
            // What the player sees: a spacer draws nothing, so the room it takes counts as a gap.
            .Where(c => c.gameObject.activeSelf && c.GetComponent<LayoutElement>() is not { ignoreLayout: true }
                && c.GetComponentsInChildren<Graphic>().Any(g => g.isActiveAndEnabled))
            .Select(c => RectTransform.Of(c.gameObject).canvasRect).OrderByDescending(r => r.yMax).ToList();
        Assert.True(rows.Count >= 3, $"{panelName}: {rows.Count} rows");
        var gaps = rows.Zip(rows.Skip(1), (upper, lower) => upper.yMin - lower.yMax).Append(rows[^1].yMin - panel.canvasRect.yMin).ToList();
        Assert.True(gaps.Max() <= 32f, $"{scene} {panelName}: gaps {string.Join(", ", gaps.Select(g => g.ToString("0")))}");
    }
}
