using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>
/// The rate-this-app prompt in place of the platform's: Rate opens the store page, Later closes it. Each showing and
/// answer is written to a log in the data folder, so the prompt's rule can be checked from outside.
/// </summary>
public sealed class RateAppDialog : Behaviour
{
    public const string LogFile = "rating-prompts.log";

#pragma warning disable IDE1006 // named as the menus' design names them
    public GameObject? panel;
    public PanelStack? panels;
#pragma warning restore IDE1006

    public void Show()
    {
        if (panel == null) return;
        Record("shown");
        if (panels != null) panels.Push(panel, keepBelow: true, ClickLater);
        else panel.SetActive(true);
    }

    public void ClickRate()
    {
        Record("rate");
        string store = qvAppUpdates.storeURL;
        if (store.Length > 0) Application.OpenURL(store);
        else Debug.LogWarning("no store address to rate the app at");
        Close();
    }

    public void ClickLater()
    {
        Record("later");
        Close();
    }

    private void Close()
    {
        if (panel == null) return;
        if (panels != null) panels.Close(panel);
        else panel.SetActive(false);
    }

    private static void Record(string what)
    {
        try
        {
            string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {what}\n");
            File.AppendAllText(Path.Combine(Application.persistentDataPath, LogFile), line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("could not record the rating prompt: " + e.Message);
        }
    }
}
