/*
 * Counts frames and unscaled time in Update, and turns them into a new rate whenever a full period
 * has gone by.
 */
using System.Globalization;
using Coaster.Engine;
using Coaster.Engine.UI;

namespace Coaster.Game.Shell;

/// <summary>Shows the frame rate, worked out <see cref="updateRateSeconds"/> times a second of real time (paused game time too).</summary>
public sealed class FPSDisplay : Behaviour
{
#pragma warning disable IDE1006 // named as the game's design names them
    public string formatedString = "{value} FPS";
    public Text? txtFps;
    public float updateRateSeconds = 4f;
    public int frameCount;
    public float dt;
    public float fps;
#pragma warning restore IDE1006

    protected override void Update()
    {
        frameCount++;
        dt += Time.unscaledDeltaTime;
        float period = 1f / updateRateSeconds;
        // At the default 4 updates a second the period is 0.25 s. Starting from zero with frames
        // of 0.02 s, the 13th brings dt to 0.26, giving 13 / 0.26 = 50.
        if (dt > period)
        {
            fps = frameCount / dt;
            frameCount = 0;
            dt -= period;
        }
        if (txtFps != null) txtFps!.text = formatedString.Replace("{value}", fps.ToString("0.0", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
