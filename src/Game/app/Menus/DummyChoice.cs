using System.Text.Json;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.App;

/// <summary>One dummy of the choice: its name and the tint over its paint.</summary>
public sealed record DummyLookChoice(string Name, Color Tint);

/// <summary>
/// The dummy the player chose ("Maneken", an index into data/garage/dummies.json) and how a car wears it: every part
/// of the car's seated dummy and of its ragdoll is drawn in the chosen tint. An index out of range wears the first.
/// </summary>
public static class DummyChoice
{
    public const string AssetPath = "garage/dummies.json";

    private static List<DummyLookChoice>? _looks;
    private static readonly Dictionary<int, Material> Materials = new();

    static DummyChoice() => Engine.ResetHooks += () =>
    {
        _looks = null;
        Materials.Clear();
    };

    public static IReadOnlyList<DummyLookChoice> Looks => _looks ??= Read();

    /// <summary>The stored choice, kept within the dummies there are.</summary>
    public static int Chosen
    {
        get
        {
            var i = SettingsStore.GetInt(ManekenKeys.Maneken, 0);
            return i >= 0 && i < Looks.Count ? i : 0;
        }
        set => SettingsStore.SetInt(ManekenKeys.Maneken, Math.Clamp(value, 0, Math.Max(0, Looks.Count - 1)));
    }

    /// <summary>The material of a dummy look (the shared dummy paint, tinted).</summary>
    public static Material MaterialFor(int index)
    {
        if (index < 0 || index >= Looks.Count) index = 0;
        if (Materials.TryGetValue(index, out var m)) return m;
        var look = Looks.Count > 0 ? Looks[index] : new DummyLookChoice("CLASSIC", Color.White);
        m = new Material("DummyPaint " + look.Name, look.Tint) { Specular = 0.45f };
        Materials[index] = m;
        return m;
    }

    /// <summary>Dresses a car's dummy (seated and ragdoll) in a look; a car without a dummy is left alone.</summary>
    public static void Dress(GameObject car, int index)
    {
        var dummy = car.GetComponent<CarManeken>();
        if (dummy == null) return;
        var material = MaterialFor(index);
        foreach (var root in new[] { dummy.Maneken, dummy.EjectManeken?.GameObject })
        {
            if (root == null) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.Material = material;
        }
    }

    /// <summary>Every car the factory builds wears the chosen dummy.</summary>
    public static void DressChosen(GameObject car) => Dress(car, Chosen);

    private sealed record LooksFile(List<LookRow>? Dummies);
    private sealed record LookRow(string? Name, string? Tint);

    private static List<DummyLookChoice> Read()
    {
        var list = new List<DummyLookChoice>();
        var text = DataFiles.ReadText(DataFiles.Asset(AssetPath));
        if (text.Ok)
        {
            try
            {
                foreach (var row in JsonSerializer.Deserialize<LooksFile>(text.Value!, DataFiles.Json)?.Dummies ?? new List<LookRow>())
                {
                    if (string.IsNullOrWhiteSpace(row.Name) || row.Tint == null) continue;
                    try { list.Add(new DummyLookChoice(row.Name, Color.FromHex(row.Tint))); }
                    catch (FormatException) { DebugLog.LogWarning($"[DummyChoice].Read() '{row.Tint}' is not a colour"); }
                }
            }
            catch (JsonException ex) { DebugLog.LogError($"[DummyChoice].Read() {AssetPath}: {ex.Message}"); }
        }
        else DebugLog.LogError($"[DummyChoice].Read() {AssetPath} could not be read: {text.Error}");
        if (list.Count == 0) list.Add(new DummyLookChoice("CLASSIC", Color.White));
        return list;
    }
}
