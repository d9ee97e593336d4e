/*
 * Tests that Preferences writes its values to preferences.json and reads them back. A restart is
 * played by disposing one HeadlessHost and opening another on the same temporary folder, with
 * filePreferences switched on so a real file is used. Preferences is static and works for the host
 * that is open, so the first host must be gone before the second is created.
 */
using Coaster.Engine;

namespace Coaster.Tests.Engine;

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        var dir = Directory.CreateTempSubdirectory("coaster-prefs-").FullName;
        using (var first = new HeadlessHost(dir, filePreferences: true))
        {
            Preferences.SetString("name", "Ada");
            Preferences.SetInt("boots", 3);
            Preferences.SetFloat("volume", 0.25f);
            Preferences.Save();
        }
        using var second = new HeadlessHost(dir, filePreferences: true);
        Assert.Equal("Ada", Preferences.GetString("name"));
        Assert.Equal(3, Preferences.GetInt("boots"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal(0, Preferences.GetInt("name")); // a key keeps the type it was written with
        Assert.False(Preferences.HasKey("missing"));
        // Unix file modes can't be read on Windows; elsewhere the file must be open to its owner
        // alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "preferences.json")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ADamagedFileIsKeptAsideAndTheGameStartsEmpty()
    {
        var dir = Directory.CreateTempSubdirectory("coaster-prefs-").FullName;
        // The JSON breaks off inside an entry, so it can't be parsed.
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{ \"boots\": { \"type\": \"int\", ");
        using (var host = new HeadlessHost(dir, filePreferences: true))
        {
            Assert.False(Preferences.HasKey("boots"));
            Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message.Contains("damaged"));
            Preferences.SetInt("boots", 1);
            Preferences.Save();
        }
        // The later Save writes a new preferences.json and must leave the set-aside file in place.
        // The wildcard stands for a suffix the test doesn't fix.
        Assert.Single(Directory.GetFiles(dir, "preferences.json.damaged-*"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void NumbersUseTheInvariantCultureWhateverTheMachineCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 0.5 as "0,5", so formatting with the current culture would show up in the
        // file.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var dir = Directory.CreateTempSubdirectory("coaster-prefs-").FullName;
            using (new HeadlessHost(dir, filePreferences: true))
            {
                Preferences.SetFloat("half", 0.5f);
                Preferences.Save();
            }
            Assert.Contains("\"0.5\"", File.ReadAllText(Path.Combine(dir, "preferences.json")));
            using (new HeadlessHost(dir, filePreferences: true))
                Assert.Equal(0.5f, Preferences.GetFloat("half"));
            Directory.Delete(dir, true);
        }
        finally
        {
            // Put back even when an assert throws, or later code on this thread would run with
            // German formatting.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
