using Coaster.Backend;
using Coaster.Backend.Transport;
using Coaster.Engine;
using Coaster.Game.Online;

namespace Coaster.Bench.Online;

/// <summary>
/// A headless game whose player is signed in on an embedded backend, both in a temporary folder ("device" and
/// "backend" under it) that goes when this is disposed; what the figures measure starts from here.
/// </summary>
public sealed class SignedInPlayer : IDisposable
{
    private readonly string _folder;

    public HeadlessHost Host { get; }
    /// <summary>The embedded backend, for seeding its store.</summary>
    public InProcessTransport Backend { get; }
    /// <summary>What the game calls: the backend, or what <c>serve</c> put in front of it.</summary>
    public IBackendTransport Transport { get; }

    /// <param name="options">The backend's options; cheap password hashing when none.</param>
    /// <param name="serve">Puts a transport of the figure's own in front of the backend (to count or cut its replies).</param>
    public SignedInPlayer(string prefix, BackendOptions? options = null, Func<InProcessTransport, IBackendTransport>? serve = null,
        PlatformServices? platform = null, bool filePreferences = false)
    {
        _folder = Directory.CreateTempSubdirectory(prefix).FullName;
        Backend = new InProcessTransport(Path.Combine(_folder, "backend"), options ?? new BackendOptions { PasswordIterations = 1000 });
        Transport = serve?.Invoke(Backend) ?? Backend;
        Host = new HeadlessHost(Path.Combine(_folder, "device"), filePreferences, platform, services: s => s.Add<IBackendTransport>(Transport));
        try
        {
            bool signedIn = false;
            WUXO.SignIn(() => signedIn = true, e => throw new InvalidOperationException(e.ToString()));
            Host.RunUntilReal(() => signedIn);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
