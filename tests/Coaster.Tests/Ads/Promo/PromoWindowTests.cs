/*
 * Runs the real game process on its promo-demo scene against a local copy of the sample feed, then
 * judges the run by its log and its screenshot. CopySample fills a temporary folder that
 * PromoServer serves, and Colours tells a drawn picture from a flat area.
 */
using Coaster.Tests.Window;
using StbImageSharp;

namespace Coaster.Tests.Ads.Promo;

public class PromoWindowTests
{
    private const string SampleAddress = "http://127.0.0.1:5080";

    // The sample promo server's files, with their addresses moved to the test's own port.
    private static void CopySample(string to, string baseUrl)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content", "Samples", "promo");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Pictures are copied byte for byte, since reading them as text would corrupt them;
            // the other files are text and have the sample address replaced.
            if (file.EndsWith(".png", StringComparison.Ordinal)) File.Copy(file, target);
            else File.WriteAllText(target, File.ReadAllText(file).Replace(SampleAddress, baseUrl.TrimEnd('/'), StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheDemoShowsThreeFeedTilesWithTheirPicturesAndThePanelWithAServiceEntry()
    {
        var folder = Directory.CreateTempSubdirectory("coaster-promo-").FullName;
        try
        {
            // The server starts before the files are copied because its port, which goes into
            // them, is not known until then.
            using var server = new PromoServer(folder);
            CopySample(folder, server.BaseUrl);
            var (image, output) = GameProcess.Screenshot("--scene", "promo-demo", "--settings-url", server.Url("settings.xml"), "--frames", "240", "--verbose");

            Assert.Contains("[promo-demo] feed: 3 entries", output);
            Assert.Contains("[promo-demo] tile 1: Sunset Ride", output);
            Assert.Contains("[promo-demo] tile 2: Loops  Drops  and Dives", output);
            Assert.Contains("[promo-demo] tile 3: Snowline Express", output);
            // Any one of the three names will do, so the test does not depend on which entry the
            // service picks.
            Assert.Matches(@"\[promo-demo\] panel: (twilight-coaster|coast-rider|forest-flyer)", output);
            Assert.DoesNotContain("[error]", output);
            // Each tile shows a picture, not its stock colour, and the panel is more than one flat colour.
            foreach (int x in new[] { 178, 442, 706 })
                Assert.True(Colours(image, x - 100, 150, 200, 100) > 8, $"tile at {x} shows no picture");
            Assert.True(Colours(image, 880, 150, 340, 160) > 8, "the panel shows no picture");
        }
        finally
        {
            // A folder that cannot be deleted is ignored, so cleaning up does not hide the test's
            // own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Counts distinct RGB values on a grid of every third pixel: a 200 by 100 area gives 67 * 34 =
    /// 2278 samples. A flat area gives 1, well below the threshold of 8.
    /// </summary>
    private static int Colours(ImageResult image, int left, int top, int width, int height)
    {
        var seen = new HashSet<int>();
        for (int y = top; y < top + height; y += 3)
            for (int x = left; x < left + width; x += 3)
            {
                // The pixels lie row by row at four bytes each; the fourth byte is left out of the
                // packed colour.
                int i = (y * image.Width + x) * 4;
                seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }
        return seen.Count;
    }
}
