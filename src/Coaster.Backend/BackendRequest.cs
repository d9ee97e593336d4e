namespace Coaster.Backend;

/// <summary>One call to the backend: an operation name, its parameters as a JSON object text, and the caller's session token.</summary>
/// <remarks>The same shape travels in-process and over HTTP, so the backend never knows which transport carried it.</remarks>
public sealed record BackendRequest(string Operation, string ParamsJson, string? SessionToken);
