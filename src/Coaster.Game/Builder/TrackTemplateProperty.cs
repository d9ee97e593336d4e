namespace Coaster.Game.Builder;

/// <summary>One slider of a piece: made fresh each time a piece's properties are asked for.</summary>
public sealed class TrackTemplateProperty
{
    public TrackTemplateInstance? instance;
    public string id = "";
    /// <summary>Editable only while the piece is a preview.</summary>
    public bool previewMode;
    public string displayName = "";
    public float defaultValue = 0.5f;
}
