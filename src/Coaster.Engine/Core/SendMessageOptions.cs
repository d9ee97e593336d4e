namespace Coaster.Engine;

/// <summary>Whether a message sent by name must find a handler (a missing one logs an error).</summary>
public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
