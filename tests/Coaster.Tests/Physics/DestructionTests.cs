/*
 * Exercises the path from an explosion to loose debris. An ExplosionDamage is scaled by its effect
 * and applied to a Destructible, which sums the force until its hit points are reached, then hides
 * itself and breaks off its ChipAwayDebris children. Pieces can also be broken off directly, which
 * the last two tests do to check their flight and lifetime. Arch builds the shared object, and
 * each test with a scene needs a HeadlessHost before calling it.
 */
using Coaster.Engine;

namespace Coaster.Tests.Physics;

/// <summary>The destruction effect: damage records, destructible objects and pieces that break off.</summary>
public class DestructionTests
{
    [Theory]
    [InlineData(1f, 250f)]
    [InlineData(0.5f, 125f)]
    [InlineData(0f, 0f)]
    public void AScaledDamageRecordKeepsItsPlaceAndReachAndScalesItsForce(float effect, float force)
    {
        var d = new ExplosionDamage(new Vector3(1, 2, 3), 250f, 10f, 1f).Scaled(effect);
        Assert.Equal(force, d.force);
        Assert.Equal(new Vector3(1, 2, 3), d.position);
        Assert.Equal(10f, d.radius);
        Assert.Equal(1f, d.upwardModifier);
    }

    /// <summary>
    /// Builds a destructible of 100 hit points with three child pieces at height 3 and x = -2, 0
    /// and 2, so that a central blast has one piece on either side and one in the middle.
    /// </summary>
    private static (GameObject arch, ChipAwayDebris[] pieces) Arch()
    {
        var arch = new GameObject("arch");
        arch.AddComponent<Destructible>().hitPoints = 100f;
        var renderer = arch.AddComponent<MeshRenderer>();
        arch.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Cube);
        arch.AddComponent<BoxCollider>();
        var pieces = new ChipAwayDebris[3];
        for (int i = 0; i < 3; i++)
        {
            var p = new GameObject("piece" + i);
            p.transform.SetParent(arch.transform, false);
            p.transform.localPosition = new Vector3(i * 2 - 2, 3, 0);
            p.AddComponent<BoxCollider>();
            pieces[i] = p.AddComponent<ChipAwayDebris>();
        }
        return (arch, pieces);
    }

    [Fact]
    public void ADestructibleSumsItsDamageAndBreaksOnceItReachesItsHitPoints()
    {
        using var host = new HeadlessHost();
        var (arch, pieces) = Arch();
        var root = new GameObject("location");
        arch.transform.SetParent(root.transform, false);
        int broken = 0;
        var d = arch.GetComponent<Destructible>()!;
        d.onDestroyed.AddListener(() => broken++);
        host.Step();

        // Damage is the scaled force: 250 * 0.2 + 250 * 0.18 = 50 + 45 = 95, just short of 100.
        // The next 0.02 adds the missing 5, and reaching the hit points exactly is enough to
        // break.
        var blast = new ExplosionDamage(new Vector3(0, 1, -2), 250f, 10f, 1f);
        d.ApplyDamage(blast.Scaled(0.2f));
        d.ApplyDamage(blast.Scaled(0.18f));
        Assert.False(d.isDestroyed);
        Assert.Equal(95f, d.damageTaken, 3);
        Assert.All(pieces, p => Assert.False(p.isBroken));

        d.ApplyDamage(blast.Scaled(0.02f));
        Assert.True(d.isDestroyed);
        Assert.Equal(1, broken);
        // Further damage to a destroyed object must not raise onDestroyed again.
        d.ApplyDamage(blast);
        Assert.Equal(1, broken);
        Assert.False(arch.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(arch.GetComponent<BoxCollider>()!.enabled);
        Assert.All(pieces, p =>
        {
            Assert.True(p.isBroken);
            // Loose, but still part of the location it came from.
            Assert.Same(root.transform, p.transform.parent);
            Assert.False(p.GetComponent<Rigidbody>()!.isKinematic);
        });
    }

    [Fact]
    public void ABrokenOffPieceIsThrownAwayFromTheBlastAndUpward()
    {
        using var host = new HeadlessHost();
        // Without gravity, height can come only from the blast. The full name is needed because
        // plain Physics would mean this test's own namespace.
        Coaster.Engine.Physics.gravity = Vector3.zero;
        var (_, pieces) = Arch();
        host.Step();
        var start = pieces.Select(p => p.transform.position).ToArray();
        // The centre is level with the pieces and one unit in front of them, so they are pushed
        // towards positive z, and their rise comes from the upward modifier of 1 alone.
        var centre = new Vector3(0, 3, -1);
        foreach (var p in pieces) p.BreakOff(250f, centre, 10f, 1f);
        host.StepSeconds(0.5);
        for (int i = 0; i < pieces.Length; i++)
        {
            var moved = pieces[i].transform.position - start[i];
            Assert.True(moved.magnitude > 0.1f, $"piece {i} moved {moved}");
            Assert.True(moved.z > 0f && moved.y > 0f, $"piece {i} moved {moved}");
        }
        // The outer pieces go outward, each to its own side.
        Assert.True(pieces[0].transform.position.x < start[0].x);
        Assert.True(pieces[2].transform.position.x > start[2].x);
    }

    [Fact]
    public void APieceWithALifetimeIsGoneAfterIt()
    {
        using var host = new HeadlessHost();
        var (_, pieces) = Arch();
        pieces[0].lifetime = 1f;
        host.Step();
        pieces[0].BreakOff(new ExplosionDamage(Vector3.zero, 10f, 5f, 0f));
        host.StepSeconds(0.5);
        // The array keeps its reference after the piece is destroyed; the engine's own comparison
        // makes a destroyed object equal null. The piece lives at 0.5 s and is gone at 1.1 s.
        Assert.True(pieces[0] != null);
        host.StepSeconds(0.6);
        Assert.True(pieces[0] == null);
        // Breaking off one piece directly leaves its neighbours attached.
        Assert.True(pieces[1] != null && !pieces[1].isBroken);
    }
}
