using System.Reflection;
using System.Reflection.Emit;

namespace CrumpleZone.Tests.Layering;

/// <summary>
/// The static hooks by which a lower folder reaches a higher one: each must be set by the game itself, or it is a
/// call that silently does nothing in every run.
/// </summary>
public class HookTests
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Hooks waiting for the system that sets them (the derby's results on the game-over panel). Each must still be
    /// unset, so the list only shrinks.
    /// </summary>
    private static readonly HashSet<string> Awaited = new(StringComparer.Ordinal)
    {
    };

    private static readonly Assembly[] GameCode = { typeof(CrumpleZone.Core.GameData).Assembly, typeof(Engine).Assembly };

    private static IEnumerable<MemberInfo> Hooks() =>
        GameCode[0].GetTypes().Where(t => !t.Name.StartsWith('<')).SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m switch
            {
                PropertyInfo p => p.SetMethod is { IsPublic: true } && typeof(Delegate).IsAssignableFrom(p.PropertyType),
                FieldInfo f => !f.IsInitOnly && !f.IsLiteral && typeof(Delegate).IsAssignableFrom(f.FieldType),
                _ => false,
            });

    /// <summary>Hooks given a value somewhere in the game's code (putting null back, as the resets do, is no setting).</summary>
    private static HashSet<MemberInfo> SetByTheGame()
    {
        var set = new HashSet<MemberInfo>();
        foreach (var type in GameCode.SelectMany(a => a.GetTypes()))
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        foreach (var (before, member) in TypeReferences.NamedIn(method))
        {
            if (before == OpCodes.Ldnull) continue;
            switch (member)
            {
                case MethodInfo { IsSpecialName: true } m when m.Name.StartsWith("set_", StringComparison.Ordinal):
                    var p = m.DeclaringType?.GetProperty(m.Name[4..], BindingFlags.Public | BindingFlags.Static);
                    if (p != null) set.Add(p);
                    break;
                case FieldInfo f:
                    set.Add(f);
                    break;
            }
        }
        return set;
    }

    [Fact]
    public void Every_static_hook_is_set_by_the_game()
    {
        var set = SetByTheGame();
        var unset = Hooks().Where(h => !set.Contains(h)).Select(h => $"{h.DeclaringType!.Name}.{h.Name}").ToHashSet();

        var dead = unset.Where(h => !Awaited.Contains(h)).OrderBy(h => h).ToList();
        Assert.True(dead.Count == 0, "static hooks nothing in the game sets: " + string.Join(", ", dead));
        var nowSet = Awaited.Where(h => !unset.Contains(h)).ToList();
        Assert.True(nowSet.Count == 0, "set by the game now, take them off the awaited list: " + string.Join(", ", nowSet));
    }
}
