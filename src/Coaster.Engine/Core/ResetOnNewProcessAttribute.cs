namespace Coaster.Engine;

/// <summary>
/// Marks a static method (no parameters) that clears process-wide state. A new engine instance
/// (a test's fresh "process") calls every such method, so static game state starts as at launch.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnNewProcessAttribute : Attribute
{
}
