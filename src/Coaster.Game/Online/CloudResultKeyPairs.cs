/*
 * Carries an attribute reply: success keeps the very dictionary passed in, with error 0, while
 * failure gives an empty one instead of null.
 */
namespace Coaster.Game.Online;

/// <summary>User attributes: name to text.</summary>
public sealed class CloudResultKeyPairs : CloudResult
{
    public readonly Dictionary<string, string> keyPairs;

    public CloudResultKeyPairs(string json, Dictionary<string, string> keyPairs) : base(json, null, 0) => this.keyPairs = keyPairs;

    public CloudResultKeyPairs(int error, string message, string? jsonError) : base(error, message, jsonError) => keyPairs = new();
}
