using System.Diagnostics;
using System.Text;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Bench.Framework;

/// <summary>
/// A valid online settings file of about 100 KB (1,000 variables, version entries and a channel
/// list): the bounded XML reading on its own (the part that runs off the main thread), and with
/// the variables taken over.
/// </summary>
public class SettingsParseFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        string file = SettingsFile(100 * 1024);
        using var host = new HeadlessHost();
        var core = CoreSettings.Load();
        double parse = Median(() => QvApi.ParseXml(file));
        double apply = Median(() =>
        {
            Settings.onlineSettings.Clear();
            QvApi.ApplyOnlineSettings(file, core);
        });
        yield return new Figure("framework.settings_parse_100kb", parse * 1000, "ms");
        yield return new Figure("framework.settings_parse_apply_100kb", apply * 1000, "ms");
    }

    private static string SettingsFile(int size)
    {
        var sb = new StringBuilder("<settings><properties>");
        for (int i = 0; i < 1000; i++) sb.Append($"<prop name=\"qv_var_{i}\" value=\"value number {i}\" platform=\"android\"/>");
        sb.Append("</properties><versions>");
        for (int i = 0; i < 20; i++) sb.Append($"<version store_url=\"https://store.example.invalid/{i}\" version=\"1.{i}.0\" profile=\"desktop\"/>");
        sb.Append("</versions><channels>");
        for (int i = 0; sb.Length < size - 30; i++) sb.Append($"<channel id=\"{i}\"><title>Channel {i}</title></channel>");
        return sb.Append("</channels></settings>").ToString();
    }

    private static double Median(Action run)
    {
        for (int i = 0; i < 20; i++) run();
        var times = new List<double>();
        for (int i = 0; i < 101; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            times.Add(watch.Elapsed.TotalSeconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
