using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>The user's consent answers, one preference per topic: 1 given, anything else refused, none not answered.</summary>
public static class qvPrivacy
{
    public const string TOPIC_BASIC = "basic";
    public const string TOPIC_PERSONALADS = "personalads";
    public const string PrefPrefix = "qv.consent.";

    /// <summary>Raised inside <see cref="SetConsent"/>, once per stored topic.</summary>
    public static event Action<string>? OnConsentChanged;

    [ResetOnNewProcess]
    internal static void ResetProcess() => OnConsentChanged = null;

    public static bool IsConsentEmpty(string consentTopic) => !Preferences.HasKey(PrefPrefix + consentTopic);

    public static bool CheckConsent(string consentTopic) => Preferences.GetInt(PrefPrefix + consentTopic, 0) == 1;

    /// <summary>Stores the answer and writes the preferences at once, so it survives a crash right after.</summary>
    public static void SetConsent(string consentTopic, bool allowed)
    {
        Preferences.SetInt(PrefPrefix + consentTopic, allowed ? 1 : 0);
        Preferences.Save();
        OnConsentChanged?.Invoke(consentTopic);
    }
}
