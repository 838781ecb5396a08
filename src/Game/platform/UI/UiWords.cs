using CrumpleZone.Core;

namespace CrumpleZone.Platform;

/// <summary>Binding texts to word identifiers in the current language.</summary>
public static class UiWords
{
    /// <summary>Shows the word in the current language and follows language changes.</summary>
    public static UiText BindWord(this UiText text, WordIDs id) => text.BindWord(() => Localization.Get(id));

    /// <summary>Shows the formatted word (arguments fetched again on each language change) and follows language changes.</summary>
    public static UiText BindWord(this UiText text, WordIDs id, Func<object?[]> args) => text.BindWord(() => Localization.Get(id, args()));
}
