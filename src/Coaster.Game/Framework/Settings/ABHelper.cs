using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>The user's A/B group: drawn once in the first process of an install, then kept.</summary>
public static class ABHelper
{
    public const string PrefKey = "[quorvex].ab";

    private static string s_abId = "";

    [ResetOnNewProcess]
    internal static void ResetProcess() => s_abId = "";

    public static void Init()
    {
        if (QvApi.IsFirstSession() && string.IsNullOrEmpty(Preferences.GetString(PrefKey, "")))
        {
            string groups = QvApi.Settings.GetVariable("qv_ab", "");
            if (groups.Length == 0) return;
            var pieces = groups.Split(';');
            if (pieces.Length < 2) return;
            s_abId = pieces[GameRandom.Range(0, pieces.Length)];
            Preferences.SetString(PrefKey, s_abId);
            Preferences.Save();
            return;
        }
        s_abId = Preferences.GetString(PrefKey, "");
    }

    public static string GetABId() => s_abId;
}
