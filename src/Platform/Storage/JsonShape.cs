using System.Text.Json;

namespace CrumpleZone.Platform.Storage;

/// <summary>What a document walk requires of an element; a miss throws what <see cref="DataFiles.ReadDocument{T}"/> reports.</summary>
public static class JsonShape
{
    /// <summary>The element itself, which must be of <paramref name="kind"/>.</summary>
    public static JsonElement Is(JsonElement e, JsonValueKind kind, string what)
    {
        if (e.ValueKind != kind) throw new InvalidDataException($"{what} to be {Name(kind)} (found {Name(e.ValueKind)})");
        return e;
    }

    /// <summary>The member <paramref name="key"/> of an object, which must be there and of <paramref name="kind"/>.</summary>
    public static JsonElement Member(JsonElement obj, string key, JsonValueKind kind)
    {
        Is(obj, JsonValueKind.Object, "the document");
        if (!obj.TryGetProperty(key, out var value)) throw new InvalidDataException($"\"{key}\" to be there ({Name(kind)})");
        return Is(value, kind, $"\"{key}\"");
    }

    private static string Name(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
