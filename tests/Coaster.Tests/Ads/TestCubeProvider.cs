using Coaster.Engine;
using Coaster.Game.Ads;

namespace Coaster.Tests.Ads;

/// <summary>A cube provider a test drives: it writes what it is told into a log and reports events when asked.</summary>
internal sealed class TestCubeProvider : IInSceneCubeProvider
{
    public readonly List<string> Log = new();
    public bool Serves = true;
    public Action<GameObject?, CubeEventType>? Events;

    public bool CanCreate(InSceneAdCube sceneCubeReference) => Serves;
    public void Create(InSceneAdCube sceneCubeReference, Action<GameObject?, CubeEventType> events) { Log.Add("create"); Events = events; }
    public void Refresh(InSceneAdCube sceneCubeReference, GameObject cubeInstance) => Log.Add("refresh");
    public void Pause(InSceneAdCube sceneCubeReference, GameObject cubeInstance, bool pause) => Log.Add(pause ? "pause" : "resume");
    public void Release(InSceneAdCube sceneCubeReference, GameObject cubeInstance) => Log.Add("release");
    public string GetProviderName() => "testcube";
}
