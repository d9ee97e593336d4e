using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>Marks the app logo so re-branding code can find it.</summary>
public sealed class UIAppLogo : Behaviour
{
}
