using Coaster.Engine;

namespace Coaster.Game.Ads;

/// <summary>A network that can put an interactive 3D ad into an ad cube's spot.</summary>
public interface IInSceneCubeProvider
{
    bool CanCreate(InSceneAdCube sceneCubeReference);
    void Create(InSceneAdCube sceneCubeReference, Action<GameObject?, CubeEventType> events);
    void Refresh(InSceneAdCube sceneCubeReference, GameObject cubeInstance);
    void Pause(InSceneAdCube sceneCubeReference, GameObject cubeInstance, bool pause);
    void Release(InSceneAdCube sceneCubeReference, GameObject cubeInstance);
    string GetProviderName();
}
