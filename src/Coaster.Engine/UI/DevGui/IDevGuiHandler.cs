namespace Coaster.Engine.UI;

/// <summary>A behaviour that draws developer controls with <see cref="DevGui"/> once per frame.</summary>
public interface IDevGuiHandler
{
    void OnDevGui();
}
