/*
 * Carries a user reply: success keeps the very list passed in, with error 0, while failure gives
 * an empty one instead of null.
 */
namespace Coaster.Game.Online;

/// <summary>Backend users in the reply's order.</summary>
public sealed class CloudResultUsers : CloudResult
{
    public readonly List<CloudUserInfo> users;

    public CloudResultUsers(string json, List<CloudUserInfo> users) : base(json, null, 0) => this.users = users;

    public CloudResultUsers(int error, string message, string? jsonError) : base(error, message, jsonError) => users = new();
}
