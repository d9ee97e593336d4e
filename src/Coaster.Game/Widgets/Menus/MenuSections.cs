namespace Coaster.Game.Widgets;

/// <summary>The section texts a menu hands the builder, which says where the ride was opened from.</summary>
public static class MenuSections
{
    public const string Featured = "featured";
    public const string MyRides = "myrides";
    public const string Favs = "favs";
    public const string Message = "message";
    public const string Top = "top";
    public const string New = "new";
    public const string Value = "value";
    public const string Views = "views";
    /// <summary>A park's ride, from the explore and ranking screens or the menu's park lists.</summary>
    public const string Park = "park";
}
