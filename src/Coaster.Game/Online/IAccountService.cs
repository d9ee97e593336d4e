namespace Coaster.Game.Online;

/// <summary>A kind of account a player can attach to their profile and restore it with.</summary>
public interface IAccountService
{
    /// <summary>The backend's identity kind served (compared ignoring case).</summary>
    string GetServiceId();
    void LinkAccount(Action<CloudResult>? succeeded, Action<CloudResult>? failed);
    void RemoveAccount(Action<CloudResult>? succeeded, Action<CloudResult>? failed);
    void AuthenticateInCloud(Action<CloudResult>? succeeded, Action<CloudResult>? failed);
}
