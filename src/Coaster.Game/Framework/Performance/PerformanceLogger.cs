using System.Globalization;
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Counts frames on unscaled time, shows the mean rate when "debugFPS" is on, and reports it when it goes.</summary>
public sealed class PerformanceLogger : Behaviour
{
    public const string EventName = "wux_fps";

    public string formatedString = "{value} FPS";
    public TextLabel? txtFps;
    public long frameCount;
    public double dt;
    public double fps;

    // At start rather than at creation: scene code sets the text after adding the component.
    protected override void Start()
    {
        if (QvApi.Settings.GetVariable("debugFPS", "false") == "true")
        {
            if (txtFps != null) txtFps.gameObject.SetActive(true);
        }
        else txtFps = null;
    }

    protected override void Update()
    {
        frameCount++;
        dt += Time.unscaledDeltaTime;
        if (txtFps == null) return;
        fps = frameCount / dt;
        txtFps.text = formatedString.Replace("{value}", Math.Round(fps, 1).ToString("0.0", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    protected override void OnDestroy()
    {
        if (frameCount <= 100) return;
        fps = frameCount / dt;
        int r = (int)Math.Round(fps, MidpointRounding.ToEven);
        var vr = QvApi.VR;
        string name = vr != null && vr.IsVREnabled() ? EventName + "_vr" : EventName;
        QvApi.Analytics?.TrackEvent(name, new Dictionary<string, object> { ["fps"] = r });
        Debug.Log("FPS Log -> " + r.ToString(CultureInfo.InvariantCulture));
    }
}
