/*
 * Checks that a build profile named on the command line reaches the booted game's settings, and
 * which names are accepted: the constructor rejects names of the wrong form, while IsShipped
 * separately tells whether such a profile exists.
 */
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Tests.Framework;

public class BuildProfileChoiceTests
{
    /// <summary>
    /// Without an argument the core settings' own profile, Desktop, stays in force.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Desktop", false)]
    [InlineData(new[] { "--build-profile", "DesktopStandAlone" }, "DesktopStandAlone", true)]
    [InlineData(new[] { "--build-profile", "Desktop" }, "Desktop", false)]
    public void ALaunchedProfileWinsOverTheCoreSettingsOne(string[] args, string profile, bool standAlone)
    {
        var data = Directory.CreateTempSubdirectory("coaster-profile-").FullName;
        try
        {
            // Host and services share one data folder, and the options must parse or the
            // null-forgiving access fails. The game is disposed at the end of the try block,
            // before the folder is deleted.
            using var game = new GameLaunch(dataDir: data, services: s => Coaster.LaunchServices.Register(s, Coaster.LaunchOptions.Parse([.. args, "--ads", "fill"]).options!, data));
            game.Boot().RunToStartScene();
            Assert.Equal(profile, CoreSettings.Load()!.currentBuildProfile!.name);
            Assert.Equal(standAlone, QvApi.Settings.HasBuildFlag("wux-standalone"));
            // Both desktop editions can pay rewarded videos.
            Assert.Equal("true", QvApi.Settings.GetVariable("allow_rewarded_ads", ""));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Nowhere has an acceptable form, so the constructor takes it and only IsShipped answers
    /// false.
    /// </summary>
    [Theory]
    [InlineData("DesktopStandAlone", true)]
    [InlineData("Desktop", true)]
    [InlineData("Nowhere", false)]
    public void OnlyShippedProfilesAreFound(string name, bool shipped)
    {
        using var host = new HeadlessHost();
        Assert.Equal(shipped, new BuildProfileChoice(name).IsShipped());
    }

    [Theory]
    [InlineData("../Desktop")]
    [InlineData("Build Profiles")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    public void OnlyPlainNamesAreTaken(string name)
    {
        // IsPlainName reports a bad name by returning false; the constructor throws for the same
        // name.
        Assert.False(BuildProfileChoice.IsPlainName(name));
        Assert.Throws<ArgumentException>(() => new BuildProfileChoice(name));
    }
}
