using System.Collections;
using Coaster.Engine;

namespace Coaster.Game.Builder;

/// <summary>Lays a closed ride once the builder has opened, selects a piece in the middle and closes the ride menu.</summary>
public sealed class BuilderBench : Behaviour
{
    /// <summary>Out 20 m, round, back 40 m past the station, round into its entrance.</summary>
    public static readonly string[] Ride =
        ["straight", "straight", "curve_right", "curve_right", "straight", "straight", "straight", "straight", "curve_right", "curve_right"];

    // Without the tutorial, and without marking it done in the player's preferences.
    protected override void Awake()
    {
        if (FindObjectOfType<TutorialManager>() is { } tutorial) Destroy(tutorial.gameObject);
    }

    protected override void Start() => StartCoroutine(Lay());

    private IEnumerator Lay()
    {
        var bm = FindObjectOfType<BuilderManager>();
        while (bm != null && bm.IsLoadingOrSaving()) yield return null;
        if (bm == null) yield break;
        foreach (var id in Ride)
        {
            if (bm.GetTrackTemplate(id) is not { } template || bm.AddTemplateInstance(template) == null) break;
            bm.BuildCurrentInstance(true);
        }
        if (!bm.IsRideLoopedToStart()) Debug.LogWarning("[bench] the bench ride did not close");
        bm.SelectInstance(bm.Pieces()[bm.Pieces().Count / 2]);
        if (FindObjectOfType<UIBuilderManager>()?.rootEditMenu is { } menu) menu.SetActive(false);
    }
}
