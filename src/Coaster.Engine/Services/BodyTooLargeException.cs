namespace Coaster.Engine;

/// <summary>A body, or one of its parts, grew past the limit its reader set.</summary>
public sealed class BodyTooLargeException : IOException
{
    public BodyTooLargeException(long limit)
        : base($"The response is larger than the limit of {limit} bytes") => Limit = limit;

    public BodyTooLargeException(long limit, string message) : base(message) => Limit = limit;

    public long Limit { get; }
}
