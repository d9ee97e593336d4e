/*
 * Carries a currency reply: success keeps the very dictionary passed in, with error 0, while
 * failure gives an empty one, so lookups still work.
 */
namespace Coaster.Game.Online;

/// <summary>Balances (or amounts) by currency name.</summary>
public sealed class CloudResultCurrencies : CloudResult
{
    public readonly Dictionary<string, int> currencies;

    public CloudResultCurrencies(string json, Dictionary<string, int> currencies) : base(json, null, 0) => this.currencies = currencies;

    public CloudResultCurrencies(int error, string message, string? jsonError) : base(error, message, jsonError) => currencies = new();
}
