using System.Diagnostics;
using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Bench.Online;

/// <summary>
/// The ride service on the embedded backend, stepped as the game steps it: publishing a ride with a 20 KB document
/// (until its listing posts are answered), and saving a draft with the backend out of reach while 20 drafts of 20 KB
/// are cached (the preference file is rewritten whole). Goal: p50 under 20 ms each.
/// </summary>
public sealed class WuxoFigures : IQuickFigures
{
    private const int Rounds = 40;

    public IEnumerable<Figure> Run()
    {
        var folder = Directory.CreateTempSubdirectory("coaster-bench-wuxo-").FullName;
        var transport = new SwitchableTransport(new InProcessTransport(Path.Combine(folder, "backend"), new BackendOptions { PasswordIterations = 1000 }));
        var publish = new List<double>();
        var draft = new List<double>();
        using (var host = new HeadlessHost(Path.Combine(folder, "device"), filePreferences: true, services: s => s.Add<IBackendTransport>(transport)))
        {
            Wait(host, done => WUXO.SignIn(done, _ => done()));
            var document = Document(20 * 1024);
            WUXO.UpdateParkName("Bench Park", null, null);
            host.RunUntilReal(() => WUXO.GetParkName().Length > 0);

            for (int i = 0; i < Rounds + 5; i++)
            {
                var ride = new WUXO_RIDE_DATA { name = "Ride " + i, rideValue = 500 + i, contentTags = ["_stock"] };
                int before = transport.Answered;
                var watch = Stopwatch.StartNew();
                bool stored = false;
                WUXO.BuildRide(ride, document, _ => stored = true, _ => stored = true);
                // create, the counter, three posts, the view and the player's counter
                host.RunUntilReal(() => stored && transport.Answered >= before + 7);
                watch.Stop();
                if (i >= 5) publish.Add(watch.Elapsed.TotalMilliseconds);
            }

            transport.Unreachable = true;
            var cached = new List<WUXO_RIDE_DATA>();
            for (int i = 0; i < 20; i++)
            {
                var ride = new WUXO_RIDE_DATA { name = "Draft " + i, contentTags = ["_stock"] };
                Wait(host, done => WUXO.SaveRideDraft(ride, document, _ => done(), _ => done()));
                cached.Add(ride);
            }
            for (int i = 0; i < Rounds + 5; i++)
            {
                var ride = cached[i % cached.Count];
                var watch = Stopwatch.StartNew();
                Wait(host, done => WUXO.SaveRideDraft(ride, document, _ => done(), _ => done()));
                watch.Stop();
                if (i >= 5) draft.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        yield return new Figure("wuxo.publish.p50", Percentile(publish, 0.5), "ms");
        yield return new Figure("wuxo.publish.p99", Percentile(publish, 0.99), "ms");
        yield return new Figure("wuxo.draft_offline.p50", Percentile(draft, 0.5), "ms");
        yield return new Figure("wuxo.draft_offline.p99", Percentile(draft, 0.99), "ms");
    }

    private static void Wait(HeadlessHost host, Action<Action> call)
    {
        bool done = false;
        call(() => done = true);
        host.RunUntilReal(() => done);
    }

    // A ride document of about the given size: a list of pieces as the builder writes them.
    private static string Document(int bytes)
    {
        var sb = new System.Text.StringBuilder("{\"pieces\":[");
        for (int i = 0; sb.Length < bytes - 64; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"t\":\"straight\",\"len\":4.0,\"roll\":0,\"pitch\":").Append(i % 7).Append('}');
        return sb.Append("]}").ToString();
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
