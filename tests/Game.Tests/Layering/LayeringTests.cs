using System.Reflection;

namespace CrumpleZone.Tests.Layering;

/// <summary>
/// The game's folders stand in layers, and code may only use its own layer and those below it. The order is
/// written down in docs/architecture.md; a type of a lower folder naming a type of a higher one fails here.
/// </summary>
public class LayeringTests
{
    /// <summary>Lowest first. Each name is the folder under src/Game and the namespace under CrumpleZone.</summary>
    public static readonly string[] Layers = { "Core", "Audio", "UI", "Promo", "Garage", "Damage", "Crash", "Freemode", "App" };

    /// <summary>
    /// Upward references still being taken apart (the car factory's damage rigs, the garage screen's
    /// navigation). Each must still occur, so the list only shrinks.
    /// </summary>
    private static readonly HashSet<string> BeingMended = new(StringComparer.Ordinal)
    {
        "Garage.GarageStart -> App.SceneLoader",
    };

    private static readonly Assembly GameAssembly = typeof(CrumpleZone.Core.GameData).Assembly;
    private static readonly Assembly PlatformAssembly = typeof(Engine).Assembly;

    private static int LayerOf(Type t)
    {
        var ns = t.Namespace ?? "";
        if (!ns.StartsWith("CrumpleZone.", StringComparison.Ordinal)) return -1;
        var top = ns.Split('.')[1];
        return Array.IndexOf(Layers, top);
    }

    [Fact]
    public void Every_game_type_lives_in_a_known_layer()
    {
        var strays = GameAssembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<') && t.Namespace != null && LayerOf(t) < 0)
            .Select(t => t.FullName)
            .ToList();
        Assert.True(strays.Count == 0, "types outside the layered folders: " + string.Join(", ", strays));
    }

    [Fact]
    public void No_folder_uses_a_higher_folder()
    {
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        var stillThere = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in GameAssembly.GetTypes())
        {
            var own = LayerOf(type);
            if (own < 0) continue;
            foreach (var used in TypeReferences.Of(type))
            {
                if (used.Assembly != GameAssembly) continue;
                var theirs = LayerOf(used);
                if (theirs <= own) continue;
                var edge = $"{Short(Outer(type))} -> {Short(Outer(used))}";
                if (BeingMended.Contains(edge)) stillThere.Add(edge);
                else violations.Add($"{Outer(type).FullName} ({Layers[own]}) uses {Outer(used).FullName} ({Layers[theirs]})");
            }
        }
        Assert.True(violations.Count == 0, $"{violations.Count} references upwards:\n" + string.Join("\n", violations));
        var mended = BeingMended.Except(stillThere).ToList();
        Assert.True(mended.Count == 0, "mended, take off the list: " + string.Join(", ", mended));
    }

    [Fact]
    public void The_engine_layer_knows_nothing_of_the_game()
    {
        Assert.DoesNotContain(PlatformAssembly.GetReferencedAssemblies(), a => a.Name == GameAssembly.GetName().Name);
    }

    private static string Short(Type t) => t.FullName!["CrumpleZone.".Length..];

    private static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }
}
