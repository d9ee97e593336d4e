using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>An empty routine host for the framework's static facades when no entry object exists.</summary>
public sealed class QVRuntime : Behaviour
{
}
