using Coaster.Engine;
using Coaster.Game.Builder;
using Coaster.Game.Framework;

namespace Coaster.Game.Shell;

/// <summary>
/// The music ride's tracks and where they are read from, as the bundles are: beside the build profile's bundle
/// server, else a backend server's "music/" folder, else the folder shipped under content/Server/music as file addresses.
/// </summary>
public static class MusicTracks
{
    /// <summary>File names (without ".wav") and the titles the buttons show, in button order.</summary>
    public static readonly IReadOnlyList<(string file, string title)> All =
    [
        ("sunrise-drive", "Sunrise Drive"),
        ("neon-loop", "Neon Loop"),
        ("canyon-echo", "Canyon Echo"),
    ];

    public static string Address(string file)
    {
        string name = file + ".wav";
        string? profile = QvApi.Settings?.BuildProfile.assetBundleServerURL;
        if (!string.IsNullOrEmpty(profile) && Uri.TryCreate(profile, UriKind.Absolute, out var bundles)) return new Uri(bundles, "../music/" + name).AbsoluteUri;
        if (Engine.Engine.Current.Services.Find<BundleServerAddress>() is { } server) return new Uri(new Uri(server.Url), "../music/" + name).AbsoluteUri;
        return new Uri(Path.Combine(Resources.contentRoot, "Server", "music", name)).AbsoluteUri;
    }
}
