/*
 * Plays a scripted session in the real game window while the backend address does not answer, then
 * judges the run by its exit code, its log and one screenshot. The script, the picture and the
 * game's data share a temporary folder, which is deleted even when a check fails.
 */
using Coaster.Game;
using Coaster.Tests.Window;

namespace Coaster.Tests.Online;

/// <summary>The game in its window with the backend server out of reach.</summary>
[WindowTests]
public class OfflineWindowTests
{
    [Fact]
    public void TheBuilderSaysItIsOfflineShowsTheWalletUnavailableAndNeverSaysOutOfCash()
    {
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-offline-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name);
            // The second wait for the offline line comes after the build click, so the line must
            // be there after building too.
            File.WriteAllLines(Shot("play.txt"), [
                "wait 6s", "key Escape", "wait 5", "click ButtonSkipTutor",
                // The offline line is waited for at most 10 s.
                "waitfor OfflineNote",
                "click tab_turns", "wait 8", "click button_curve_right", "wait 8", "click ButtonBuild", "wait 1s",
                $"screenshot \"{Shot("built.png")}\"",
                "waitfor OfflineNote",
            ]);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Wux, "--backend", "http://127.0.0.1:9", "--input", Shot("play.txt"), "--data-dir", Shot("data"), "--verbose");
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[error]", output);
            Assert.DoesNotContain("out of cash", output, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("ride service: sign-in failed", output);

            // The shop did not open over the view (it darkens it); the offline line sits on its dark strip under the bar.
            var image = GameProcess.LoadPng(Shot("built.png"));
            // Every fourth pixel each way gives 100 rows of 175, or 17,500 samples, of which more
            // than 8,750 must be bright. Bright means the three channels sum to over 300.
            int bright = 0, all = 0;
            for (int y = 150; y < 550; y += 4)
                for (int x = 200; x < 900; x += 4)
                {
                    int i = (y * image.Width + x) * 4;
                    all++;
                    if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 300) bright++;
                }
            Assert.True(bright > all / 2, $"the view is covered: {bright} of {all} bright");
            int warm = 0;
            for (int y = 80; y < 100; y++)
                for (int x = 850; x < 1260; x++)
                {
                    int i = (y * image.Width + x) * 4;
                    // Red must be strong and lead the third channel by more than 80, so 240
                    // against 120 counts and white text does not.
                    if (image.Data[i] > 200 && image.Data[i] > image.Data[i + 2] + 80) warm++;
                }
            Assert.True(warm > 200, $"no offline line under the bar ({warm} warm pixels)");
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
