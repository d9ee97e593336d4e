using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Framework;
using Coaster.Game.Platform;

namespace Coaster;

/// <summary>What the executable hands the game through the engine's services, from the parsed launch options.</summary>
public static class LaunchServices
{
    /// <summary>
    /// Registers the backend transport (the server of "--backend", else the embedded backend on the data folder, with the
    /// house rides seeded) and
    /// the online settings address of "--settings-url", the build profile of "--build-profile". An embedded database that cannot be opened is logged and
    /// leaves the transport out: the game then runs with its online features off.
    /// </summary>
    /// <param name="houseRides">The example rides the embedded backend keeps as house rides; the shipped folder by default.</param>
    public static void Register(ServiceRegistry services, LaunchOptions options, string dataDir, string? houseRides = null)
    {
        if (options.SettingsUrl is not null) services.Add(new OnlineSettingsAddress(options.SettingsUrl));
        if (options.BuildProfile is not null) services.Add(new BuildProfileChoice(options.BuildProfile));
        if (options.Ads != AdTestNetwork.None) services.Add(new AdsMediationRecorder(options.Ads));
        if (options.Backend is not null)
        {
            services.Add<IBackendTransport>(new HttpTransport(options.Backend));
            // Without a server in the build profile, the builder's bundles come from the backend's "bundles/".
            services.Add(new Coaster.Game.Builder.BundleServerAddress(new Uri(options.Backend, "bundles/").AbsoluteUri));
            return;
        }
        try
        {
            var embedded = new InProcessTransport(dataDir);
            services.Add<IBackendTransport>(embedded);
            // Once, at start-up, before the first call: a fresh database then already has rides to ride.
            HouseRides.Seed(embedded.Backend, houseRides ?? HouseRides.DefaultFolder, line => Debug.LogWarning(line)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Debug.LogError($"The embedded backend could not open its database in {dataDir}, so online features are off: {e.Message}");
        }
    }
}
