using Coaster.Engine;
using Newtonsoft.Json;

namespace Coaster.Game.Framework;

/// <summary>
/// The core settings asset: app id and version, the shared default variables and the build
/// profile of this build, which the asset names by its resource path.
/// </summary>
public sealed class CoreSettings : ScriptableAsset
{
    public const string ResourcePath = "Settings/CoreSettings";

    /// <summary>Resource path of the current build profile asset.</summary>
    [JsonProperty("currentBuildProfile")]
    public string currentBuildProfilePath = "";

    public string appVersion = "";
    public string appID = "";
    public DefaultLocalVariable[] defaultSharedVariables = Array.Empty<DefaultLocalVariable>();

    private BuildProfile? _profile;
    private bool _profileLoaded;

    /// <summary>
    /// The build profile picked at launch (<see cref="BuildProfileChoice"/>), else the one this asset names; null when the
    /// name is empty or the asset is missing or unreadable.
    /// </summary>
    [JsonIgnore]
    public BuildProfile? currentBuildProfile
    {
        get
        {
            if (!_profileLoaded)
            {
                _profileLoaded = true;
                string path = Engine.Engine.Current.Services.Find<BuildProfileChoice>()?.ResourcePath ?? currentBuildProfilePath;
                _profile = string.IsNullOrEmpty(path) ? null : Resources.Load<BuildProfile>(path);
            }
            return _profile;
        }
        set
        {
            _profile = value;
            _profileLoaded = true;
        }
    }

    /// <summary>Loads the shipped core settings (null when missing or unreadable).</summary>
    public static CoreSettings? Load() => Resources.Load<CoreSettings>(ResourcePath);
}
