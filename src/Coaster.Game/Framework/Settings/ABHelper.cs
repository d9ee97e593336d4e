/*
 * Draws the A/B group from the variable qv_ab and keeps it in the preferences; the settings'
 * UserSegment routine calls Init once initialisation is over, and Settings.GetVariable then tries
 * names prefixed with the group first.
 */
using Coaster.Engine;

namespace Coaster.Game.Framework;

/// <summary>The user's A/B group: drawn once in the first process of an install, then kept.</summary>
public static class ABHelper
{
    public const string PrefKey = "[quorvex].ab";

    private static string _abId = "";

    [ResetOnNewProcess]
    internal static void ResetProcess() => _abId = "";

    public static void Init()
    {
        if (QvApi.IsFirstSession() && string.IsNullOrEmpty(Preferences.GetString(PrefKey, "")))
        {
            string groups = QvApi.Settings.GetVariable("qv_ab", "");
            if (groups.Length == 0) return;
            var pieces = groups.Split(';');
            // A lone piece such as "a" draws nothing and stores nothing, so later sessions stay
            // ungrouped too.
            if (pieces.Length < 2) return;
            _abId = pieces[GameRandom.Range(0, pieces.Length)];
            Preferences.SetString(PrefKey, _abId);
            Preferences.Save();
            return;
        }
        _abId = Preferences.GetString(PrefKey, "");
    }

    public static string GetABId() => _abId;
}
