using System.Collections;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Game.Widgets;

/// <summary>Shows a scene's tips one at a time for a number of passes, unless the player has done what they teach.</summary>
public sealed class UITipLoop : Behaviour
{
#pragma warning disable IDE1006 // named as the menus' design names them
    public GameObject[] loop = [];
    public float itemTime = 4f;
    /// <summary>Passes over the tips; -1 runs for ever.</summary>
    public int loops = -1;
    public string[] ignoreIfDoneThat = [];
#pragma warning restore IDE1006

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (loops == -1) loops = int.MaxValue;
        ShowOnly(null);
        // No tips: nothing to wait on, and an endless pass over nothing would never yield.
        if (loop.Length == 0) yield break;
        if (ignoreIfDoneThat.Length > 0 && ignoreIfDoneThat.All(DoneThatAPI.IsDone)) yield break;
        while (loops > 0)
        {
            foreach (var tip in loop)
            {
                ShowOnly(tip);
                yield return new WaitForSeconds(itemTime);
            }
            loops--;
        }
        ShowOnly(null);
    }

    private void ShowOnly(GameObject? shown)
    {
        foreach (var tip in loop)
            if (tip != null) tip.SetActive(tip == shown);
    }
}
