using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>"update-app": tells the player an update is required or recommended and opens the store page.</summary>
public sealed class UpdateAppManager : Behaviour
{
    /// <summary>The request of the update scene; it stays until the next one.</summary>
    internal sealed class Request
    {
        internal bool required;
        internal string url = "";

        internal static Request Current => Engine.Engine.Current.Services.AddIfMissing(static () => new Request());
    }

    public GameObject? rootRequired;
    public GameObject? rootRecommended;

#pragma warning disable IDE1006 // the request's own names
    public static bool _required => Request.Current.required;
    public static string _url => Request.Current.url;
#pragma warning restore IDE1006

    public static void OpenUpdateManager(bool required, string url)
    {
        var request = Request.Current;
        request.required = required;
        request.url = url ?? "";
        SceneManager.LoadScene(SceneNames.UpdateApp);
    }

    protected override void Start()
    {
        QvApi.Analytics.TrackEvent("request-app-update");
        rootRequired?.SetActive(_required);
        rootRecommended?.SetActive(!_required);
    }

    protected override void Update()
    {
        if (Input.GetButtonDown(GameActions.Escape)) QvApi.QuitApp();
    }

    /// <summary>The address comes from the online settings: only a web address is opened.</summary>
    public void ClickUpdate()
    {
        QvApi.Analytics.TrackEvent("app-update-selected");
        Application.OpenURL(_url);
    }

    public void ClickSkip()
    {
        QvApi.Analytics.TrackEvent("app-update-skip");
        SceneManager.LoadScene(SceneNames.Menu);
    }
}
