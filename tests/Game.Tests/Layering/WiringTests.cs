/*
 * Gathers the methods marked with BootStepAttribute, groups them by order number and fails with
 * the names of those that share one, because a tie would leave their sequence unstated.
 */
namespace CrumpleZone.Tests.Layering;

/// <summary>How the game's systems are put together at boot.</summary>
public class WiringTests
{
    [Fact]
    public void Boot_steps_run_in_one_stated_order()
    {
        var orders = GameHost.FindMethods<BootStepAttribute>()
            .GroupBy(m => m.Attr.Order)
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}: " + string.Join(", ", g.Select(m => $"{m.Method.DeclaringType!.Name}.{m.Method.Name}")))
            .ToList();
        Assert.True(orders.Count == 0, "boot steps sharing an order: " + string.Join("; ", orders));
    }
}
