/*
 * Checks how the car's paint wears and how the first crash loosens its body. The scratch tests set
 * the health or strike the car, call for the scratches, and compare the body mesh's colours with a
 * copy taken while the paint was clean. The mask tests need no driving: one works on a bare part
 * rig, one on the generated textures alone. The crash test drives a car into a wall. They share
 * the static Engine, so each test that uses it starts from a new PlayerSession or from
 * Engine.Reset.
 */
using System.Numerics;
using CrumpleZone.Damage;
using CrumpleZone.Damage.Parts;
using CrumpleZone.Garage.Models;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Damage;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using State = DisassemblePart.State;

/// <summary>
/// Tests of one xUnit collection run one after another, which the static Engine state needs.
/// </summary>
[Collection("Engine")]
public sealed class ScratchAndFirstCrashTests
{
    [Fact]
    public void ScratchesFollowTheHealthAndTheRepairGivesTheCleanPaintBack()
    {
        // Held by using, so the session is disposed even when an assertion throws.
        using var run = new PlayerSession();
        var car = DamageTestKit.CarOnFloor();
        var parts = car.GetComponent<DisassembleManager>()!;
        var health = car.GetComponent<CarHealth>()!;
        var model = car.GetComponentInChildren<CarModel>()!;
        var body = model.BodyRenderer.Mesh!;
        // Copied, since a plain reference would follow a repaint done in place and every later
        // comparison would be of the array with itself.
        var clean = (Color[])body.Colors.Clone();
        Assert.Same(parts.detailMasks![0], model.PaintMaterial.GetTexture(Material.DetailMask));

        var scratched = new List<int>();
        // Falling health must pick a higher mask: 75% gives index 3, 55% gives 6 and 35% gives 9.
        foreach (var (share, mask) in new[] { (0.75f, 3), (0.55f, 6), (0.35f, 9) })
        {
            health.CarHp = health.originalCarHP * share;
            health.SetScratches();
            Assert.Equal(mask, parts.DetailMaskIndex);
            Assert.Same(parts.detailMasks[mask], model.PaintMaterial.GetTexture(Material.DetailMask));
            scratched.Add(Enumerable.Range(0, clean.Length).Count(i => Worn(body.Colors[i], clean[i])));
        }
        // Each step shows more worn paint than the one before, yet the car keeps most of its colour.
        Assert.True(scratched[0] > 0);
        Assert.True(scratched[0] < scratched[1] && scratched[1] < scratched[2], string.Join(", ", scratched));
        Assert.True(scratched[2] < clean.Length / 2, $"{scratched[2]} of {clean.Length}");

        // The heal alone must bring back mask 0 and the exact colours; nothing here calls
        // SetScratches or Repair after it.
        health.HealCar(1000f);
        Assert.Equal(0, parts.DetailMaskIndex);
        Assert.Equal(clean, body.Colors);
    }

    [Fact]
    public void TheScratchesGatherOnTheSideThatWasHit()
    {
        using var run = new PlayerSession();
        var car = DamageTestKit.CarOnFloor();
        var parts = car.GetComponent<DisassembleManager>()!;
        var health = car.GetComponent<CarHealth>()!;
        var model = car.GetComponentInChildren<CarModel>()!;
        var body = model.BodyRenderer;
        var clean = (Color[])body.Mesh!.Colors.Clone();
        // Where each body vertex is along the car (front +z).
        var toCar = body.Transform.LocalToWorld * Inverse(car.Transform.LocalToWorld);
        // System.Numerics transforms row vectors, so toCar goes from body to world first and from
        // world to car second. The Z read here is therefore along the car, wherever it stands.
        var z = body.Mesh.Vertices.Select(v => Vector3.Transform(v, toCar).Z).ToArray();
        var length = z.Max() - z.Min();
        // How far the paint of each end is off its clean colour, in all.
        (int Front, int Rear) WornByEnd()
        {
            var c = body.Mesh!.Colors;
            // Only the ends count: with a length of 4, vertices beyond z = 1 are front, those
            // below z = -1 are rear, and the middle is left out.
            var front = Enumerable.Range(0, c.Length).Where(i => z[i] > length / 4).Sum(i => Off(c[i], clean[i]));
            var rear = Enumerable.Range(0, c.Length).Where(i => z[i] < -length / 4).Sum(i => Off(c[i], clean[i]));
            return (front, rear);
        }

        // Worn by health alone: both ends alike.
        health.CarHp = health.originalCarHP * 0.35f;
        health.SetScratches();
        var even = WornByEnd();
        Assert.True(even.Front > 0 && even.Rear > 0, $"{even}");

        // A blow on the nose: the wear moves to the front.
        parts.DisassembleCar(new Vector3(0, 0, -0.5f), 4f);
        // The paint is read only after this second call, so that the blow just recorded can show
        // in it.
        health.SetScratches();
        var hit = WornByEnd();
        Assert.Equal(1f, parts.Wear.Front);
        Assert.Equal(0f, parts.Wear.Back);
        Assert.True(hit.Front > 3 * hit.Rear, $"front {hit.Front}, rear {hit.Rear}");
        // Guards the ratio above: it could also be met by a rear that got cleaner, so the front
        // must keep at least 80% of its even wear.
        Assert.True(hit.Front >= even.Front * 0.8f, $"front {hit.Front} of {even.Front}");

        // A repair forgets the blows.
        parts.Repair();
        Assert.Equal(clean, body.Mesh!.Colors);
        Assert.False(parts.Wear.Any);
    }

    /// <summary>
    /// Returns the inverse as a value for use inside an expression. The matrix must be invertible,
    /// as Invert otherwise yields NaN entries.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }

    /// <summary>A colour visibly off its clean paint.</summary>
    private static bool Worn(Color a, Color b) => Off(a, b) > 24;

    /// <summary>
    /// Sums the channel differences and ignores alpha. (200, 100, 50) against (190, 90, 45) gives
    /// 10 + 10 + 5 = 25, just enough for Worn.
    /// </summary>
    private static int Off(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// The index expected is the last loaded one: 4 masks give 3, 1 gives 0, and an empty list
    /// gives 0 rather than -1.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void AScratchStepBeyondTheLoadedMasksTakesTheLastOne(int loaded, int shown)
    {
        Engine.Reset();
        var rig = DamageTestKit.PartRig(configure: m => m.detailMasks = DamageTextures.DetailMasks.Take(loaded).ToList());
        rig.SetScratchesStep3();
        Assert.Equal(shown, rig.DetailMaskIndex);
        rig.SetScratchesStep1();
        rig.ResetScratches();
        Assert.Equal(0, rig.DetailMaskIndex);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void TheGeneratedMasksStartCleanAndOnlyEverAddScratches()
    {
        var masks = DamageTextures.DetailMasks;
        // The scratch test above reaches index 9, which takes at least ten masks.
        Assert.True(masks.Count >= 10);
        Assert.All(masks[0].Pixels!, p => Assert.Equal(0, p.R));
        for (var m = 1; m < masks.Count; m++)
        {
            var before = masks[m - 1].Pixels!;
            var now = masks[m].Pixels!;
            // No pixel may lose a scratch from one mask to the next; the sum below also demands
            // that some pixel gains, so two equal masks fail.
            Assert.All(Enumerable.Range(0, now.Length), i => Assert.True(now[i].R >= before[i].R));
            Assert.True(now.Sum(p => p.R) > before.Sum(p => p.R));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstCrashLoosensEveryBodyPartAlsoWithoutTheRampJump(bool rampJumpButtons)
    {
        using var run = new PlayerSession();
        var car = DamageTestKit.CarOnFloor();
        var parts = car.GetComponent<DisassembleManager>()!;
        var controller = car.GetComponent<VehicleController>()!;
        parts.SwayOnFirstCrash = true;
        var buttonsOff = 0;
        // Without this handler FirstCrash has no subscriber from the test, and the parts must come
        // loose all the same.
        if (rampJumpButtons) parts.FirstCrash += () => buttonsOff++;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1.2f, 5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 2.4f, 0.6f) });
        DamageTestKit.Seconds(0.2f);
        // Settling on the floor near the wall must not count as a crash. The wall's near face is
        // at z = 5 - 0.3 = 4.7.
        Assert.False(parts.isCrashed);

        var body = car.GetComponent<Rigidbody>()!;
        // The body may have fallen asleep while settling, so it is woken before it gets its speed
        // towards the wall.
        body.WakeUp();
        body.Velocity = new Vector3(0, 0, 8f);
        Assert.True(Engine.RunUntil(() => parts.isCrashed, 120));
        Assert.False(controller.CanControl);
        Assert.Equal(rampJumpButtons ? 1 : 0, buttonsOff);
        Assert.All(parts.parts.BodyParts().Where(p => p != null), p => Assert.NotEqual(State.assembled, p!.currState));
        // One more second in the wreck shows that the event is raised once and not for each later
        // contact.
        DamageTestKit.Seconds(1f);
        Assert.Equal(rampJumpButtons ? 1 : 0, buttonsOff);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
