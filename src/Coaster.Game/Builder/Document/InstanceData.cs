namespace Coaster.Game.Builder;

/// <summary>One built piece of a ride document; its fields in this order are its JSON keys.</summary>
public class InstanceData
{
    /// <summary>The template the piece was made from; looked up, never used as a name or path.</summary>
    public string templateId = "";

    /// <summary>1 = paid; 0 = its price is only reserved. A piece written without it counts as paid.</summary>
    public int ps = 1;

    /// <summary>Property id to value, in the template's property order; -1 = never set.</summary>
    public Dictionary<string, float> instanceConfig = new();
}
