namespace CrumpleZone.Core;

/// <summary>
/// The game's word identifiers over the engine layer's string-keyed localisation: a <see cref="WordIDs"/>
/// value is looked up under its name.
/// </summary>
public static class Words
{
    /// <summary>The text of a word in the current language.</summary>
    public static string Get(WordIDs id) => Localization.Get(id.ToString());

    /// <summary>The text of a word used as a format template (invariant number format).</summary>
    public static string Get(WordIDs id, params object?[] args) => Localization.Get(id.ToString(), args);

    /// <summary>The text of a word in a given language (tests, tools).</summary>
    public static string GetIn(string code, WordIDs id, params object?[] args) => Localization.GetIn(code, id.ToString(), args);

    /// <summary>True when the language's own table has the word (no fallback).</summary>
    public static bool HasWord(string code, WordIDs id) => Localization.HasWord(code, id.ToString());

    /// <summary>Shows the word in the current language and follows language changes.</summary>
    public static UiText BindWord(this UiText text, WordIDs id) => text.BindWord(() => Get(id));

    /// <summary>Shows the formatted word (arguments fetched again on each language change) and follows language changes.</summary>
    public static UiText BindWord(this UiText text, WordIDs id, Func<object?[]> args) => text.BindWord(() => Get(id, args()));
}
