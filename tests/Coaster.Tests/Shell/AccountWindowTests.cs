/*
 * Runs the game in a window from input scripts, then judges it by its screenshots and the files it
 * leaves. The first run visits the register, sign-in and reset panels, registers a new user and
 * ends in the menu. The second opens the account scene again on the same data folder, so it
 * depends on what the first run saved. Text on screen is not read: pixels are compared between
 * shots, or light ones counted by Bright, while the address itself is looked up in the preferences
 * file.
 */
using Coaster.Game;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Shell;

[WindowTests]
public class AccountWindowTests
{
    [Fact]
    public void ANewUserRegistersAndTheSceneThenShowsTheAddress()
    {
        // A machine without a display fails here with a hint, instead of passing with nothing
        // tested.
        Assert.True(GameProcess.CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-account-");
        try
        {
            string Shot(string name) => Path.Combine(dir.FullName, name);
            string data = Shot("data");
            // Each waitfor holds the script until the next panel's field or button is there, so a
            // click cannot land on the panel before it.
            File.WriteAllText(Shot("register.txt"), $"""
                waitfor inEmailNew
                screenshot "{Shot("register.png")}"
                click {AccountScene.ToExistingButton}
                waitfor inEmailSignIn
                screenshot "{Shot("signin.png")}"
                click {AccountScene.ForgotButton}
                waitfor inEmailForgot
                screenshot "{Shot("reset.png")}"
                key Escape
                waitfor {AccountScene.ToRegisterButton}
                click {AccountScene.ToRegisterButton}
                waitfor inEmailNew
                click inEmailNew
                type rider@example.com
                click inPassword1
                type loop1234
                click inPassword2
                type loop1234
                screenshot "{Shot("typed.png")}"
                click {AccountScene.RegisterButton}
                waitscene {SceneNames.Menu}
                wait 10
                screenshot "{Shot("menu.png")}"
                """);
            var (code, output) = GameProcess.Run("--scene", SceneNames.Account, "--input", Shot("register.txt"), "--data-dir", data);
            Assert.True(code == 0, output);

            // With the same data folder, the secured panel has to come from the registration the
            // first run stored.
            File.WriteAllText(Shot("secured.txt"), $"""
                waitfor txtEmailSecured
                wait 5
                screenshot "{Shot("secured.png")}"
                """);
            (code, output) = GameProcess.Run("--scene", SceneNames.Account, "--input", Shot("secured.txt"), "--data-dir", data);
            Assert.True(code == 0, output);

            var register = GameProcess.LoadPng(Shot("register.png"));
            var typed = GameProcess.LoadPng(Shot("typed.png"));
            var secured = GameProcess.LoadPng(Shot("secured.png"));
            // The three fields filled in; the secured panel's address line holds text where the register panel has its fields.
            Assert.True(GameProcess.Differing(register, typed, 360, 290, 920, 460) > 500, "nothing typed shows");
            Assert.True(Bright(secured, 360, 286, 900, 322) > 200, "no address on the secured panel");
            // The quotes in the search make it match the whole JSON string, not an address that
            // merely contains this one.
            Assert.Contains("\"rider@example.com\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
            // The typed password must not reach a log; the trailing star also takes in names such
            // as "game.log.1".
            foreach (var file in Directory.EnumerateFiles(data, "*.log*", SearchOption.AllDirectories))
                Assert.DoesNotContain("loop1234", File.ReadAllText(file));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The right and bottom edges are exclusive: 360 to 900 by 286 to 322 covers 540 x 36 = 19,440
    /// pixels, of which over 200 must be light.
    /// </summary>
    private static int Bright(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                // The three colour bytes add up to at most 765, so over 600 means an average above
                // 200 each.
                if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 600) n++;
            }
        return n;
    }
}
