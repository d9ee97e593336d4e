namespace Coaster.Game.Framework;

/// <summary>A default settings variable as the settings assets store it.</summary>
public sealed class DefaultLocalVariable
{
    public string name = "";
    public string value = "";

    public DefaultLocalVariable() { }

    public DefaultLocalVariable(string name, string value)
    {
        this.name = name;
        this.value = value;
    }
}
