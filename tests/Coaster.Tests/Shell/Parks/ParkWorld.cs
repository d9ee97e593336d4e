using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.Widgets;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Shell.Parks;

/// <summary>Players on one embedded backend, one of them looking at "explore" or "ranking".</summary>
internal static class ParkWorld
{
    /// <summary>A first player who names a park and publishes rides, then a second device signed in; its id is returned.</summary>
    public static string OtherPark(CloudWorld w, string name, params string[] rides)
    {
        w.WuxoSignIn();
        w.Ok((ok, fail) => WUXO.UpdateParkName(name, ok, fail));
        foreach (var ride in rides) WuxoRideListTests.Publish(w, ride);
        string id = qvCloud.CloudUserId();
        w.NewDevice();
        w.WuxoSignIn();
        return id;
    }

    public static UIExploreManager Open(CloudWorld w, string scene)
    {
        SceneManager.Register(new ExploreScene());
        SceneManager.Register(new RankingScene());
        SceneManager.Register(new MenuScene());
        SceneManager.LoadScene(scene);
        w.Host.Step(3);
        return EngineObject.FindObjectOfType<UIExploreManager>()!;
    }

    public static UIParkRideList Lists => EngineObject.FindObjectOfType<UIParkRideList>()!;

    /// <summary>The park tiles listed, the template left out.</summary>
    public static List<UIParkTile> Tiles =>
        EngineObject.FindObjectsOfType<UIParkTile>().Where(t => t != Lists.parkTemplate).OrderBy(t => t.transform.GetSiblingIndex()).ToList();

    /// <summary>The park's ride tiles listed, the template left out.</summary>
    public static List<UIWUXTile> RideTiles =>
        EngineObject.FindObjectsOfType<UIWUXTile>().Where(t => t != Lists.rideTemplate && t.transform.parent == Lists.rideTemplate!.transform.parent)
            .OrderBy(t => t.transform.GetSiblingIndex()).ToList();

    public static void Search(CloudWorld w, UIExploreManager explore, string text)
    {
        explore.inputSearch!.text = text;
        explore.ClickSearch();
        Assert.True(w.Host.RunUntilReal(() => !explore.rootSearchingBusy!.activeSelf, 20), "the search never ended");
        w.Host.Step(2);
    }

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    public static string? Toast => EngineObject.FindObjectsOfType<Coaster.Game.Framework.UIToast>().LastOrDefault()?.message;

    public static Button FollowOf(UIParkTile tile) => tile.butFollow!.GetComponent<Button>()!;
}
