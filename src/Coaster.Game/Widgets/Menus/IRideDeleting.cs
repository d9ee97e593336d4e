namespace Coaster.Game.Widgets;

/// <summary>A flat menu that confirms and carries out the deletion of an own ride or a like.</summary>
public interface IRideDeleting
{
    void ShowDeleteMyRide(string rideData, bool isFav);
}
