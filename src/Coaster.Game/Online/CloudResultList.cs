namespace Coaster.Game.Online;

/// <summary>The data texts of listed entities, in the reply's order; no list at all after a failure.</summary>
public sealed class CloudResultList : CloudResult
{
    public readonly List<string>? resultList;

    public CloudResultList(string json, List<string> resultList) : base(json, null, 0) => this.resultList = resultList;

    public CloudResultList(int error, string message, string? jsonError) : base(error, message, jsonError) { }
}
