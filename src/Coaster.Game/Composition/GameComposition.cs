using System.Runtime.CompilerServices;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Online;
using Coaster.Game.Shell;
using Coaster.Game.VrInput;
using AdsComponent = Coaster.Game.Ads.Ads;
using CrossPromoData = Coaster.Game.Ads.CrossPromoData;

namespace Coaster.Game.Composition;

/// <summary>
/// The top of the game: what each engine is given of it when it starts. The framework's entry object makes
/// its ads, input and VR components as <see cref="QvApiParts"/> say, and the ride service finds the featured
/// rides in the shell's channel catalogue. Whatever the host registered first stays.
/// </summary>
public static class GameComposition
{
    // Every engine of the process gets the game's parts, a test's engine as much as the executable's.
#pragma warning disable CA2255 // the game assembly is the one that knows how it is put together
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Engine.Engine.AddComposer(Compose);

    public static void Compose(Engine.Engine engine)
    {
        var services = engine.Services;
        services.AddIfMissing(() => new QvApiParts
        {
            Ads = Part<AdsComponent>,
            Input = Part<ControlInput>,
            VR = Part<VRSystem>,
            VRHead = VRSystem.GetHeadTransform,
            Started = () => CrossPromoData.InitCrossPromos(_ => { }),
        });
        services.AddIfMissing<IFeaturedRides>(() => new FeaturedChannels());
        services.AddIfMissing<Widgets.IMenuShell>(() => new MenuShell());
    }

    private static T Part<T>(GameObject holder) where T : Component, new() => holder.GetComponent<T>() ?? holder.AddComponent<T>();
}
