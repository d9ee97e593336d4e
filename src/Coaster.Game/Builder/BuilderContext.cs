using Coaster.Engine;
using Coaster.Engine.UI;
using Coaster.Game.Widgets;

namespace Coaster.Game.Builder;

/// <summary>
/// The builder scene's parts, made by <see cref="BuilderScene"/> and handed to each part it creates, so no part
/// searches the scene for another. Parts read it when they wake or later: the scene fills it while it builds.
/// </summary>
public sealed class BuilderContext
{
    public BuilderManager? Builder { get; set; }
    public UIBuilderManager? Ui { get; set; }
    public TutorialManager? Tutorial { get; set; }
    public BuilderCameraManager? Camera { get; set; }
    public TowerCamPositioner? Tower { get; set; }
    public TrackCart? Cart { get; set; }
    /// <summary>The roots the builder works under: "TrackTemplates", "TrackInstances", "SceneryTemplates".</summary>
    public GameObject? Templates { get; set; }
    public GameObject? Instances { get; set; }
    public GameObject? SceneryTemplates { get; set; }
    public SceneryManager? Scenery { get; set; }
    public AssetDownloadManager? Downloads { get; set; }
    public UICurrencyManager? Currency { get; set; }
    public UIObjectInspector? Inspector { get; set; }
    /// <summary>The template strip, which the tutorial holds still.</summary>
    public ScrollRect? Strip { get; set; }
    /// <summary>The panels opened over the builder's screens; Back closes the top one.</summary>
    public PanelStack? Panels { get; set; }
    /// <summary>The scene's stock light, which a scenery with its own lighting dims.</summary>
    public Light? Sun { get; set; }
}
