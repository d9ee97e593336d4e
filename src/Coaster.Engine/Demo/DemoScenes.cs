namespace Coaster.Engine.Demo;

/// <summary>The engine demo scenes' names, in one place (<c>--scene NAME</c>).</summary>
public static class DemoScenes
{
    public const string EngineDemo = "engine-demo";
    public const string UiDemo = "ui-demo";
    public const string UiBench = "ui-bench";
    public const string TrackDemo = "track-demo";
    public const string StereoDemo = "stereo-demo";
    public const string SceneryDemo = "scenery-demo";
}
