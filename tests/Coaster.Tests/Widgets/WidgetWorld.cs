using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Widgets;
using Coaster.Tests.Backend;
using Coaster.Tests.Online;
using Coaster.Tests.Online.RideService;

namespace Coaster.Tests.Widgets;

/// <summary>A signed-in player on the embedded backend with a screen canvas and an event system to put the shell's parts on.</summary>
internal static class WidgetWorld
{
    public static async Task<CloudWorld> SignedIn(bool synchronous = true)
    {
        var w = await CloudWorld.Start(TransportKind.InProcess, synchronous: synchronous);
        Screen(w);
        w.WuxoSignIn();
        return w;
    }

    /// <summary>A fresh canvas and event system on the world's current device.</summary>
    public static Transform Screen(CloudWorld w)
    {
        var canvas = UIFactory.Canvas("Canvas");
        UIFactory.EventSystem();
        w.Host.Step();
        return canvas.transform;
    }

    public static Transform ScreenRoot => GameObject.Find("Canvas")!.transform;

    public static UICurrencyManager Currency(CloudWorld w)
    {
        var cm = UICurrencyManager.Create(ScreenRoot);
        w.Host.Step(2);
        return cm;
    }

    public static T Named<T>(string name) where T : Component => InputDriver.Find(name).GetComponent<T>()!;

    public static bool Shown(string name) =>
        EngineObject.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.gameObject.name == name).gameObject.activeInHierarchy;

    public static UIToast? LastToast() => EngineObject.FindObjectsOfType<UIToast>().LastOrDefault();

    public static string Me => qvCloud.CloudUserId();
}
