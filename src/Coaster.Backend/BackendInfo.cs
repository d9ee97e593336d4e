namespace Coaster.Backend;

/// <summary>Placeholder until the backend service lands.</summary>
public static class BackendInfo
{
    public const string Name = "coaster-backend";
}
