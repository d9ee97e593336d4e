using System.Diagnostics;
using StbImageSharp;

namespace Coaster.Tests.Window;

/// <summary>Runs the real game executable, under a virtual display when the machine has none.</summary>
public static class GameProcess
{
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Coaster.dll");

    /// <summary>True when a window can be opened here (a display, or Xvfb to make one).</summary>
    public static bool CanOpenWindow =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindOnPath("Xvfb") is not null;

    // Each launch renders in software on a few cores: a small machine runs fewer of them at once.
    private static readonly SemaphoreSlim _launches = new(Math.Clamp(Environment.ProcessorCount / 3, 1, 4));

    public static (int exitCode, string output) Run(params string[] args)
    {
        _launches.Wait();
        try
        {
            return RunNow(args);
        }
        finally
        {
            _launches.Release();
        }
    }

    private static (int exitCode, string output) RunNow(string[] args)
    {
        var psi = new ProcessStartInfo { FileName = "dotnet", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Our own virtual display rather than xvfb-run: on a busy machine xvfb-run's clean-up could fail after the
        // game had exited and replace the game's exit code with its own.
        using var xvfb = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? VirtualDisplay.Start() : null;
        if (xvfb is not null) psi.Environment["DISPLAY"] = xvfb.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>An Xvfb server of its own for one launch; it names its free display once it accepts clients.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        public string Display { get; }

        private VirtualDisplay(Process server, string display)
        {
            _server = server;
            Display = display;
        }

        public static VirtualDisplay Start()
        {
            var psi = new ProcessStartInfo
            {
                FileName = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed"),
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            _ = server.StandardError.ReadToEndAsync();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out int number))
            {
                try { server.Kill(); } catch (InvalidOperationException) { }
                server.Dispose();
                throw new InvalidOperationException("Xvfb did not name a display");
            }
            return new VirtualDisplay(server, ":" + number);
        }

        public void Dispose()
        {
            try
            {
                _server.Kill();
                _server.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
                // already gone
            }
            _server.Dispose();
        }
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/> in a fresh data folder and reads the screenshot
    /// of its last frame; fails the test when the game does not exit cleanly.
    /// </summary>
    public static (ImageResult image, string output) Screenshot(params string[] args)
    {
        Assert.True(CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-window-");
        try
        {
            string shot = Path.Combine(dir.FullName, "frame.png");
            var (code, output) = Run([.. args, "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data")]);
            Assert.True(code == 0, output);
            return (LoadPng(shot), output);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Plays <paramref name="script"/> (an input script whose "screenshot NAME" lines name the pictures) in a
    /// fresh data folder and reads back the pictures it took, by name.
    /// </summary>
    public static (int code, string output, Dictionary<string, ImageResult> shots) Play(string script, params string[] args)
    {
        Assert.True(CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory("coaster-play-");
        try
        {
            var names = new List<string>();
            var lines = script.Split('\n').Select(line =>
            {
                if (!line.StartsWith("screenshot ", StringComparison.Ordinal)) return line;
                string name = line["screenshot ".Length..].Trim();
                names.Add(name);
                return $"screenshot \"{Path.Combine(dir.FullName, name + ".png")}\"";
            });
            string file = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllLines(file, lines);
            var (code, output) = Run([.. args, "--input", file, "--data-dir", Path.Combine(dir.FullName, "data")]);
            var shots = names.Where(n => File.Exists(Path.Combine(dir.FullName, n + ".png")))
                .ToDictionary(n => n, n => LoadPng(Path.Combine(dir.FullName, n + ".png")));
            return (code, output, shots);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    public static ImageResult LoadPng(string path) =>
        ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>How many different colours the picture has (capped), to tell a drawn frame from a flat one.</summary>
    public static int DistinctColours(ImageResult image, int cap = 64)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < image.Data.Length && seen.Count < cap; i += 4 * 17)
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels in the box (x, y from the top left, as laid out at 1280x720) that pass the test.</summary>
    public static int Count(ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
            }
        return n;
    }

    /// <summary>How many pixels of a box (x0..x1, y0..y1 from the top-left) differ clearly between two pictures.</summary>
    public static int Differing(ImageResult a, ImageResult b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24) n++;
            }
        return n;
    }

    /// <summary>Runs a window test with its scripts, shots and data folder in a temporary folder, removed after.</summary>
    public static void InTempDir(string prefix, Action<Func<string, string>> test)
    {
        Assert.True(CanOpenWindow, "no display and no Xvfb: install xvfb");
        var dir = Directory.CreateTempSubdirectory(prefix);
        try
        {
            test(name => Path.Combine(dir.FullName, name));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
