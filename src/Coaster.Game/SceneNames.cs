namespace Coaster.Game;

/// <summary>Every game scene's name, in one place, so builders and loads cannot drift apart.</summary>
public static class SceneNames
{
    /// <summary>The first scene: the framework starts and shows the start dialog.</summary>
    public const string Startup = "startup";

    /// <summary>Where the start-up goes once the framework is ready.</summary>
    public const string FetchContent = "fetch-content";

    public const string PrivacyDemo = "privacy-demo";
    public const string PerformanceTest = "performance-test";
    /// <summary>Shown instead of the builder when a ride needs newer content than this build has.</summary>
    public const string WuxUpgrade = "wux_upgrade";
    /// <summary>The demo world through the VR camera: stereo viewer or flat screen.</summary>
    public const string VrDemo = "vr-demo";
    /// <summary>The short transition scene in which an interstitial shows before the wanted scene.</summary>
    public const string ExperienceAd = "experience-ad";
    /// <summary>The ads-mediation stand-in's test ad, loaded over the scene that asked for it.</summary>
    public const string AdTest = "ad-test";
    /// <summary>Every ad operation on buttons, over the local test network.</summary>
    public const string AdsDemo = "ads-demo";
    /// <summary>Cross-promotion tiles, the service's rotating panel, a billboard and an ad cube.</summary>
    public const string PromoDemo = "promo-demo";
    /// <summary>The main menu on the flat screen.</summary>
    public const string Menu = "menu";
    /// <summary>The menu in VR.</summary>
    public const string ChannelsVr = "channels-vr";
    /// <summary>Shown when the channel catalogue could not be read: it offers a retry.</summary>
    public const string FetchFailed = "fetch-failed";
    /// <summary>Tells the player that an app update is required or recommended.</summary>
    public const string UpdateApp = "update-app";
    /// <summary>Asks whether to quit, from Back in the flat menu.</summary>
    public const string ExitMenu = "exit-menu";
    /// <summary>Opens a shared ride that reached the app from outside.</summary>
    public const string OpenRideEvent = "open_ride_event";
    /// <summary>Where leaving VR passes through.</summary>
    public const string ExitVr = "exit-vr";
    /// <summary>The coaster builder.</summary>
    public const string Wux = "wux";
    /// <summary>The builder riding a fixed 40-piece ride with 100 props in the forest: the frame-time check.</summary>
    public const string BuilderBench = "builder-bench";
    /// <summary>The ride service's developer console, reached only by name.</summary>
    public const string WuxoTest = "wuxo-test";
    /// <summary>The developers' tools: the game's log on screen and a tap-toggled overlay, reached only by name.</summary>
    public const string DevTools = "dev-tools";
    /// <summary>Secures the profile with an e-mail address, signs in to one, or asks for a reset mail.</summary>
    public const string Account = "account";
    /// <summary>The currency bar and shop over the signed-in wallet.</summary>
    public const string CurrencyDemo = "currency-demo";
}
