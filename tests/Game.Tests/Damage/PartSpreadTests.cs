/*
 * Fires single collisions at a rig of car parts and checks how much health each part loses for a
 * given direction and magnitude. The table test accepts losses between half and one and a half
 * times a base amount per part; the others cover separate draws, non-finite input and flat damage.
 * A rig takes its random source as an argument, so a fixed draw pins the loss and a seeded one
 * repeats. The engine is shared state, so each rig is built right after Engine.Reset().
 */
using System.Numerics;
using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Tests.Damage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>How one collision is spread over the parts by the side it came from.</summary>
[Collection("Engine")]
public sealed class PartSpreadTests
{
    // Base amounts per part in the order of DamageTestKit.PartNames:
    // frontBamper frontHood backBamper backHood rightDoor leftDoor rightBackDoor leftBackDoor FR FL RR RL
    [Theory]
    [InlineData("front", 0f, -1f, 20f, new[] { 20f, 20, 10, 10, 5, 5, 0, 0, 20, 20, 0, 0 })]
    [InlineData("rear", 0f, 1f, 20f, new[] { 10f, 10, 20, 20, 0, 0, 5, 5, 0, 0, 20, 20 })]
    [InlineData("right side", -1f, 0f, 20f, new[] { 0f, 0, 0, 0, 20, 0, 20, 0, 20, 0, 20, 0 })]
    [InlineData("left side", 1f, 0f, 20f, new[] { 0f, 0, 0, 0, 0, 20, 0, 20, 0, 20, 0, 20 })]
    [InlineData("front right diagonal", -0.5f, -0.5f, 20f, new[] { 10f, 10, 5, 5, 2.5f + 10, 2.5f, 10, 0, 10 + 10, 10, 10, 0 })]
    [InlineData("rear left diagonal", 0.5f, 0.5f, 20f, new[] { 5f, 5, 10, 10, 0, 10, 2.5f, 2.5f + 10, 0, 10, 10, 10 + 10 })]
    [InlineData("right at the threshold", -0.1f, 0f, 20f, new[] { 0f, 0, 0, 0, 2, 0, 2, 0, 2, 0, 2, 0 })]
    [InlineData("below the threshold", 0.05f, 0.05f, 20f, new[] { 0f, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData("straight down is no side", 0f, 0f, 20f, new[] { 0f, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void AHitCostsEachPartItsShareSpreadByHalfEitherWay(string side, float x, float z, float magnitude, float[] baseAmounts)
    {
        _ = side;
        // The ends of the spread exactly, then a seeded run that must stay within them.
        foreach (var (random, low, high) in new (IDamageRandom, float, float)[]
                 {
                     (new FixedRandom(0f), 0.5f, 0.5f),
                     (new FixedRandom(1f), 1.5f, 1.5f),
                     (new SeededDamageRandom(42), 0.5f, 1.5f),
                 })
        {
            Engine.Reset();
            // The largest loss in the table is 20 × 1.5 = 30, so 1000 health keeps every part far
            // from zero, and a sway step of -1 keeps the loosening threshold out of reach.
            var rig = DamageTestKit.PartRig(health: 1000f, swayStep: -1f, random: random);
            // The height of 5 must not change the result: only x and z choose sides, and their
            // shares add up. For (-0.5, -0.5) at 20, the FR wheel takes 10 from the front and 10
            // from the right.
            rig.DisassembleCar(new Vector3(x, 5f, z), magnitude);
            for (var i = 0; i < DamageTestKit.PartNames.Length; i++)
            {
                var part = rig.Part(DamageTestKit.PartNames[i]);
                var lost = part.originalPartHealth - part.part_health;
                // A base of 0 shrinks the range to the float tolerance, so parts on an untouched
                // side must lose nothing.
                Assert.InRange(lost, baseAmounts[i] * low - 1e-3f, baseAmounts[i] * high + 1e-3f);
            }
        }
    }

    [Fact]
    public void EveryPartDrawsItsOwnSpread()
    {
        Engine.Reset();
        var rig = DamageTestKit.PartRig(health: 1000f, swayStep: -1f, random: new SeededDamageRandom(7));
        rig.DisassembleCar(new Vector3(0, 0, -1), 20f);
        // A front hit has the same base of 20 for these four parts, so their losses can differ
        // only if each part makes its own draw.
        var losses = new[] { "frontBamper", "frontHood", "FR_Wheel", "FL_Wheel" }.Select(n => rig.Part(n).originalPartHealth - rig.Part(n).part_health).ToList();
        Assert.Equal(losses.Count, losses.Distinct().Count());
    }

    [Theory]
    [InlineData(float.NaN, 20f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void ABrokenHitIsDropped(float z, float magnitude)
    {
        Engine.Reset();
        var rig = DamageTestKit.PartRig(random: new FixedRandom(1f));
        rig.DisassembleCar(new Vector3(0, 0, z), magnitude);
        // NaN must not reach the health, because it would stay there and compare false with every
        // threshold.
        Assert.All(DamageTestKit.PartNames, n => Assert.Equal(rig.Part(n).originalPartHealth, rig.Part(n).part_health));
    }

    [Fact]
    public void AllPartsDamageSkipsTheWheels()
    {
        Engine.Reset();
        var rig = DamageTestKit.PartRig(health: 100f, swayStep: -1f);
        rig.DamageAllParts(15f);
        foreach (var n in DamageTestKit.PartNames)
        {
            var p = rig.Part(n);
            Assert.Equal(p.IsWheel ? p.originalPartHealth : p.originalPartHealth - 15f, p.part_health);
        }
    }
}
