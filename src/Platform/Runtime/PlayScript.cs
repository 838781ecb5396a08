using System.Globalization;

namespace CrumpleZone.Platform.Runtime;

/// <summary>One step of a play script: its verb, its argument (a name or path) and its frame count.</summary>
public sealed record ScriptStep(int Line, string Verb, string Argument, int Frames)
{
    /// <summary>The step as written, for messages ("hold W 30").</summary>
    public string Text => Verb switch
    {
        "wait" => $"wait {Frames}",
        "hold" => $"hold {Argument} {Frames}",
        _ => $"{Verb} {Argument}",
    };
}

/// <summary>A mistake in a play script: the message names the step and its line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// A play script: plain text, one step a line. <c>wait N</c> (frames), <c>click NAME</c> (a UI object by its
/// name or by the text it shows), <c>key NAME</c> and <c>hold NAME N</c> (an input action or a key by the name
/// printed on it), <c>scene NAME</c>, <c>screenshot PATH</c>, <c>expect NAME</c> (a UI object is visible);
/// blank lines and lines starting with <c>#</c> are skipped.
/// </summary>
public static class PlayScript
{
    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(ParseLine(i + 1, line));
        }
        return steps;
    }

    private static ScriptStep ParseLine(int number, string line)
    {
        var space = line.IndexOfAny(new[] { ' ', '\t' });
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        switch (verb)
        {
            case "wait":
                return new ScriptStep(number, verb, "", Count(number, line, rest));
            case "hold":
            {
                var last = rest.LastIndexOfAny(new[] { ' ', '\t' });
                if (last < 0) throw Error(number, line, "needs a key and a number of frames");
                return new ScriptStep(number, verb, rest[..last].Trim(), Count(number, line, rest[(last + 1)..]));
            }
            case "click" or "key" or "scene" or "screenshot" or "expect":
                if (rest.Length == 0) throw Error(number, line, "needs a name");
                return new ScriptStep(number, verb, rest, verb is "key" or "click" ? 1 : 0);
            default:
                throw Error(number, line, "unknown step");
        }
    }

    private static int Count(int number, string line, string value)
    {
        if (!int.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 1_000_000)
            throw Error(number, line, $"needs a whole number of frames, not '{value.Trim()}'");
        return n;
    }

    internal static ScriptException Error(int line, string step, string why) => new($"script line {line}: {step}: {why}");
}
