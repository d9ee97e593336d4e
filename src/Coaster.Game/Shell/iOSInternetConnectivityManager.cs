using Coaster.Engine;

namespace Coaster.Game.Shell;

/// <summary>Carries one connectivity flag for the whole run; nothing on the desktop lowers it.</summary>
public sealed class iOSInternetConnectivityManager : Behaviour
{
    private sealed class Flag
    {
        internal bool active = true;
    }

    private static Flag S => Engine.Engine.Current.Services.AddIfMissing(static () => new Flag());

    public static bool InternetConnectionActive { get => S.active; set => S.active = value; }
}
