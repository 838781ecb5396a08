using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CrumpleZone.Platform.Storage;

/// <summary>
/// Puts a record read from a data file inside its bounds, so a hand-edited file can neither hang nor break the
/// scene built from it: a section given as null takes the value a fresh record has, null entries leave their lists,
/// numbers that are not finite take their default, numbers and list lengths are clamped (to their
/// <see cref="DataRangeAttribute"/> or to the general bounds below), an array whose default has a fixed length must
/// have that length, and enum values must be named ones. Only records of the file's own assembly are walked; other
/// types check themselves where they are set. Every correction is noted with its place in the file.
/// </summary>
public static class DataSchema
{
    /// <summary>Largest magnitude of a number without a range of its own (metres, kilograms, seconds).</summary>
    public const double MaxMagnitude = 20_000;
    /// <summary>Most entries of a list or array without a range of its own.</summary>
    public const int MaxEntries = 1_000;
    /// <summary>Longest text.</summary>
    public const int MaxTextLength = 2_000;
    private const int MaxDepth = 32;

    /// <summary>Bounds <paramref name="value"/> in place (null becomes a fresh record) and lists what was changed.</summary>
    public static T Bound<T>(T? value, List<string> corrections) where T : class, new()
    {
        if (value == null)
        {
            corrections.Add("$: null (defaults used)");
            return new T();
        }
        new Walker(typeof(T).Assembly, corrections).Object(value, "$", 0);
        return value;
    }

    private sealed class Walker(Assembly scope, List<string> corrections)
    {
        public void Object(object target, string path, int depth)
        {
            if (depth > MaxDepth) return;
            var type = target.GetType();
            object? defaults = null;
            foreach (var prop in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!prop.CanRead || !prop.CanWrite || prop.GetIndexParameters().Length > 0 || prop.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                defaults ??= Fresh(type);
                var here = path + "." + JsonNamingPolicy.CamelCase.ConvertName(prop.Name);
                var value = prop.GetValue(target);
                var fallback = defaults == null ? null : prop.GetValue(defaults);
                var bounded = Value(prop.PropertyType, value, fallback, prop.GetCustomAttribute<DataRangeAttribute>(), here, depth);
                if (!ReferenceEquals(bounded, value) && !Equals(bounded, value)) prop.SetValue(target, bounded);
            }
        }

        private object? Value(Type type, object? value, object? fallback, DataRangeAttribute? range, string path, int depth)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying != null)
                return value == null ? null : Value(underlying, value, fallback ?? Activator.CreateInstance(underlying), range, path, depth);
            if (type == typeof(float)) return (float)Number((float)value!, (float)(fallback ?? 0f), range, path);
            if (type == typeof(double)) return Number((double)value!, (double)(fallback ?? 0d), range, path);
            if (type == typeof(int)) return (int)Number((int)value!, (int)(fallback ?? 0), range ?? IntRange, path);
            if (type.IsEnum)
            {
                if (Enum.IsDefined(type, value!)) return value;
                return Note(path, $"{value} is not one of its names", fallback ?? Activator.CreateInstance(type));
            }
            if (type == typeof(string)) return Text((string?)value, (string?)fallback, path);
            if (value == null)
            {
                return fallback == null ? null : Note(path, "null (default used)", fallback);
            }
            if (type.IsArray && type.GetElementType() is { } element && element.IsPrimitive)
                return Numbers((Array)value, fallback as Array, range, path);
            if (value is IList list && type.IsGenericType)
            {
                Items(list, type.GetGenericArguments()[0], range, path, depth);
                return value;
            }
            if (type.IsClass && type.Assembly == scope) Object(value, path, depth + 1);
            return value;
        }

        private static object? Fresh(Type type)
        {
            try
            {
                return Activator.CreateInstance(type);
            }
            catch (MissingMethodException)
            {
                return null;
            }
        }

        private static readonly DataRangeAttribute IntRange = new(-MaxMagnitude, MaxMagnitude);

        private double Number(double value, double fallback, DataRangeAttribute? range, string path)
        {
            if (!double.IsFinite(value)) return (double)Note(path, "not a finite number (default used)", fallback)!;
            if (range is { OrZero: true } && value == 0) return value;
            var (min, max) = range != null ? (range.Min, range.Max) : (-MaxMagnitude, MaxMagnitude);
            if (value >= min && value <= max) return value;
            return (double)Note(path, $"{Format(value)} outside {Format(min)}..{Format(max)}", Math.Clamp(value, min, max))!;
        }

        private string? Text(string? value, string? fallback, string path)
        {
            if (value == null) return fallback == null ? null : (string?)Note(path, "null (default used)", fallback);
            if (value.Length <= MaxTextLength) return value;
            return (string?)Note(path, $"text of {value.Length} characters cut to {MaxTextLength}", value[..MaxTextLength]);
        }

        private Array Numbers(Array value, Array? fallback, DataRangeAttribute? range, string path)
        {
            if (fallback != null && fallback.Length > 0 && value.Length != fallback.Length)
                return (Array)Note(path, $"{value.Length} numbers where {fallback.Length} belong (default used)", fallback.Clone())!;
            var max = (int)(range?.Max ?? MaxEntries);
            if (value.Length > max)
            {
                var cut = System.Array.CreateInstance(value.GetType().GetElementType()!, max);
                System.Array.Copy(value, cut, max);
                Note(path, $"{value.Length} entries cut to {max}", cut);
                value = cut;
            }
            if (value is float[] floats)
            {
                for (var i = 0; i < floats.Length; i++) floats[i] = (float)Number(floats[i], 0, null, $"{path}[{i}]");
            }
            return value;
        }

        private void Items(IList list, Type element, DataRangeAttribute? range, string path, int depth)
        {
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                var bad = item == null || (element.IsEnum && !Enum.IsDefined(element, item));
                if (!bad) continue;
                list.RemoveAt(i);
                Note($"{path}[{i}]", item == null ? "null entry removed" : $"{item} is not one of its names (removed)", null);
            }
            var max = (int)(range?.Max ?? MaxEntries);
            if (list.Count > max)
            {
                Note(path, $"{list.Count} entries cut to {max}", null);
                while (list.Count > max) list.RemoveAt(list.Count - 1);
            }
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i]!;
                if (item is float[] floats) list[i] = Numbers(floats, null, null, $"{path}[{i}]");
                else if (element.IsClass && element.Assembly == scope) Object(item, $"{path}[{i}]", depth + 1);
            }
        }

        private object? Note(string path, string what, object? result)
        {
            corrections.Add($"{path}: {what}");
            return result;
        }

        private static string Format(double v) => v.ToString(Math.Abs(v) < 1e7 ? "0.###" : "0.###E+0", CultureInfo.InvariantCulture);
    }
}
