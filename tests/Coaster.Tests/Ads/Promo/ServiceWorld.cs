using Coaster.Engine;
using Coaster.Game.Ads;

namespace Coaster.Tests.Ads.Promo;

/// <summary>
/// The cross-promotion service client against the test's server: an accounts endpoint that lists the
/// "crosspromo" service under "cp/", and a session object the test fills before it wakes.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public const string AppId = "app-1";

    public ServiceWorld(string? services = null)
    {
        Server = new PromoServer();
        Server.Text("accounts/api/StartSession", services ?? $$"""{"services":[{"id":"other","url":"x","key":"y"},{"id":"crosspromo","url":"{{Server.Url("cp/")}}","key":"svc-key"}]}""");
        World = new PromoWorld();
        Settings = ScriptableAsset.CreateInstance<BrindlecastAppSettings>();
        Settings.apiKey = "dev|fkey";
        Settings.accountsUrl = Server.Url("accounts");
        Settings.appIdGooglePlay = AppId;
        Object = new GameObject("[brindlecast]");
        Object.SetActive(false);
        Session = Object.AddComponent<Brindlecast>();
        Session.appSettings = Settings;
    }

    public PromoServer Server { get; }
    public PromoWorld World { get; }
    public HeadlessHost Host => World.Host;
    public BrindlecastAppSettings Settings { get; }
    public GameObject Object { get; }
    public Brindlecast Session { get; }
    public DateTime Now { get; set; } = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public List<PromoServer.Hit> SessionHits => Server.HitsOf("accounts/api/StartSession");

    /// <summary>Wakes the session object (and what the test put on it) on the test's clock.</summary>
    public ServiceWorld Start()
    {
        Session.UtcNow = () => Now;
        Object.SetActive(true);
        return this;
    }

    public void UntilSession() => World.Until(() => Session.IsInitialized(), "the session");

    public void Until(Func<bool> condition, string what, double seconds = 10) => World.Until(condition, what, seconds);

    public void Dispose()
    {
        World.Dispose();
        Server.Dispose();
    }
}
