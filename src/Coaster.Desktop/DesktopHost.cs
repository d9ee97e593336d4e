using System.Diagnostics;
using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>The engine in a resizable window: frames at the display rate, drawing, keyboard and mouse.</summary>
public sealed class DesktopHost
{
    private readonly E.Engine _engine;

    public DesktopHost(E.Engine engine) => _engine = engine;

    public E.FrameStats Stats { get; } = new();
    public int TargetFps { get; set; } = 60;

    /// <summary>Runs until the window closes, the game quits or <paramref name="maxFrames"/> frames ran (0: no limit).</summary>
    public void Run(int width, int height, string title, int maxFrames, string? screenshotPath)
    {
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("COASTER_GL_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        var platform = _engine.Platform;
        platform.OpenUrlHandler ??= OpenWithSystem;
        var renderer = new SceneRenderer();
        var audio = E.AudioSystem.Current;
        E.UI.DevGuiSystem.Install(_engine);
        audio.Output ??= RaylibAudioOutput.TryOpen();
        _engine.DrawHook = () => renderer.Draw(_engine);
        var watch = new Stopwatch();
        double budget = 1.0 / Math.Max(1, TargetFps);
        int frames = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !_engine.QuitRequested && (maxFrames <= 0 || frames < maxFrames))
            {
                watch.Restart();
                platform.ScreenWidth = Raylib.GetRenderWidth();
                platform.ScreenHeight = Raylib.GetRenderHeight();
                _engine.SetFocus(Raylib.IsWindowFocused() || maxFrames > 0);
                InputReader.Read(_engine.Input, platform.ScreenHeight);
                Raylib.BeginDrawing();
                _engine.RunFrame();
                frames++;
                if (screenshotPath is not null && (frames == maxFrames || _engine.QuitRequested)) SaveScreenshot(screenshotPath);
                if (E.ScreenCapture.TakePending() is { } asked) SaveScreenshot(asked);
                Raylib.EndDrawing();
                Stats.Add(watch.Elapsed.TotalMilliseconds);
                double left = budget - watch.Elapsed.TotalSeconds;
                if (left > 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }
        finally
        {
            _engine.DrawHook = null;
            if (audio.Output is RaylibAudioOutput) { audio.Output.Shutdown(); audio.Output = null; }
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Reads the back buffer before it is swapped, so the file shows the frame just drawn.
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static void OpenWithSystem(string url)
    {
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            E.Debug.LogWarning($"Could not open {url}: {e.Message}");
        }
    }
}
