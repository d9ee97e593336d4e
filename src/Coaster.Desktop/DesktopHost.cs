using System.Diagnostics;
using Raylib_cs;
using E = Coaster.Engine;

namespace Coaster.Desktop;

/// <summary>
/// The engine in a resizable window: what the headless hosts do, plus the window, drawing, keyboard
/// and mouse, the sound card and screenshots.
/// </summary>
public sealed class DesktopHost : E.GameHost
{
    private string? _screenshotPath;

    public DesktopHost(E.Engine engine) : base(engine) { }

    /// <summary>What the window library prints: its warnings, or everything with COASTER_GL_LOG=1.</summary>
    internal static TraceLogLevel TraceLevel =>
        Environment.GetEnvironmentVariable("COASTER_GL_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Warning;

    /// <summary>Runs until the window closes, the game quits or <paramref name="maxFrames"/> frames ran (0: no limit).</summary>
    public void Run(int width, int height, string title, int maxFrames, string? screenshotPath)
    {
        Raylib.SetTraceLogLevel(TraceLevel);
        // No multisampling: the renderer smooths edges in a pass of its own when the quality level asks.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Engine.Platform.OpenUrlHandler ??= OpenWithSystem;
        var renderer = new SceneRenderer();
        Audio.Output ??= RaylibAudioOutput.TryOpen();
        Engine.DrawHook = () => renderer.Draw(Engine);
        _screenshotPath = screenshotPath;
        try
        {
            RunFrames(maxFrames);
        }
        finally
        {
            Engine.DrawHook = null;
            if (Audio.Output is RaylibAudioOutput) { Audio.Output.Shutdown(); Audio.Output = null; }
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    protected override bool StopRequested => Raylib.WindowShouldClose();

    protected override void BeforeFrame(int maxFrames)
    {
        var platform = Engine.Platform;
        platform.ScreenWidth = Raylib.GetRenderWidth();
        platform.ScreenHeight = Raylib.GetRenderHeight();
        // A run with a frame limit (tests, screenshots) counts as focused even behind other windows.
        Engine.SetFocus(Raylib.IsWindowFocused() || maxFrames > 0);
        if (!ScriptPlaying) InputReader.Read(Engine.Input, platform.ScreenHeight);
        Raylib.BeginDrawing();
    }

    protected override void AfterFrame(bool lastFrame)
    {
        if (_screenshotPath is not null && lastFrame) SaveScreenshot(_screenshotPath);
        if (E.ScreenCapture.TakePending() is { } asked) SaveScreenshot(asked);
        Raylib.EndDrawing();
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
