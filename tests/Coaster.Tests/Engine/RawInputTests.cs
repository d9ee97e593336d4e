/*
 * Guards the rule that raw key and mouse reads stay inside the engine, and that the game's action
 * names exist. One test searches the engine's exported methods by reflection, another reads the
 * compiled game assembly's metadata for references to such reads. The last compares the action
 * constants with the table a running host has loaded.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Coaster.Engine;
using Coaster.Game.Framework;

namespace Coaster.Tests.Engine;

/// <summary>Keys and mouse buttons are read inside the engine only; the game reads named actions.</summary>
public class RawInputTests
{
    /// <summary>
    /// Matches by name, and also by shape: a bool method that takes a KeyCode counts as a raw read
    /// whatever it is called.
    /// </summary>
    private static bool IsRawRead(MethodInfo m) =>
        m.Name.StartsWith("GetKey", StringComparison.Ordinal) || m.Name.StartsWith("GetMouseButton", StringComparison.Ordinal)
        || m.Name.StartsWith("get_anyKey", StringComparison.Ordinal)
        || (m.ReturnType == typeof(bool) && m.GetParameters().Any(p => p.ParameterType == typeof(KeyCode)));

    [Fact]
    public void TheEngineOffersNoKeyOrMouseButtonReadOutsideItself()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var offered = typeof(Input).Assembly.GetExportedTypes()
            .SelectMany(t => t.GetMethods(all).Where(m => m.IsPublic || ((m.IsFamily || m.IsFamilyOrAssembly) && !t.IsSealed)).Select(m => (t, m)))
            .Where(x => IsRawRead(x.m))
            .Select(x => $"{x.t.FullName}.{x.m.Name}");
        Assert.Empty(offered);
        // The reads the engine keeps for its own widgets are still there.
        Assert.NotNull(typeof(Input).GetMethod("GetKeyDown", BindingFlags.NonPublic | BindingFlags.Static));
    }

    [Fact]
    public void TheGameNamesNoKey()
    {
        var game = typeof(GameActions).Assembly;
        using var pe = new PEReader(File.OpenRead(game.Location));
        var md = pe.GetMetadataReader();
        // The type reference table names the types an assembly uses from other assemblies, so one
        // use of KeyCode that reaches the compiled code is enough to fail.
        var types = md.TypeReferences.Select(h => md.GetTypeReference(h)).Select(r => $"{md.GetString(r.Namespace)}.{md.GetString(r.Name)}");
        Assert.DoesNotContain(typeof(KeyCode).FullName, types);
        var members = md.MemberReferences.Select(h => md.GetString(md.GetMemberReference(h).Name));
        Assert.DoesNotContain(members, n => n.StartsWith("GetKey", StringComparison.Ordinal) || n.StartsWith("GetMouseButton", StringComparison.Ordinal));
    }

    // Every action the game names is in the shipped file, so none silently reads false.
    [Fact]
    public void EveryGameActionIsInTheShippedFile()
    {
        using var host = new HeadlessHost();
        var table = Input.actions;
        var known = table.ButtonNames.Concat(table.AxisNames).ToHashSet(StringComparer.Ordinal);
        // IsLiteral picks the constants. They need no instance, hence GetValue(null), and the cast
        // requires each public constant in both classes to be a string.
        var missing = typeof(GameActions).GetFields().Concat(typeof(EngineActions).GetFields())
            .Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).Where(n => !known.Contains(n));
        Assert.Empty(missing);
        Assert.Empty(host.Errors);
    }
}
