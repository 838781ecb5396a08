namespace CrumpleZone.Platform.Runtime;

/// <summary>Finds the UI objects a play script names (by object name, or by the text they show) and clicks them with the mouse.</summary>
internal static class ScriptUi
{
    /// <summary>Whether a UI object of that name, or a text showing it, is on screen (active, on an active canvas, not faded out).</summary>
    public static bool IsVisible(string name)
    {
        Canvas.ForceUpdateCanvases();
        return Matches(name).Any();
    }

    /// <summary>Moves the script's mouse onto the control and clicks it; answers why not, or null.</summary>
    public static string? Click(string name, SyntheticInput mouse)
    {
        Canvas.ForceUpdateCanvases();
        var controls = Matches(name)
            .Select(r => r.GetComponent<UiSelectable>() ?? r.GetComponentInParent<UiSelectable>())
            .Where(s => s != null && s.IsActiveAndEnabled)
            .Distinct()
            .Cast<UiSelectable>()
            .ToList();
        if (controls.Count == 0) return "no control named or showing that on screen";
        // Topmost first, so the one the player sees is pressed when names repeat.
        controls.Sort((a, b) => UiEventSystem.CompareDrawOrder(b, a));
        string? why = null;
        foreach (var control in controls)
        {
            var rect = control.GetComponent<UiRect>();
            if (rect == null) continue;
            var centre = rect.ScreenRect.Center;
            if (!control.IsInteractable()) { why ??= "not interactable"; continue; }
            if (centre.X < 0 || centre.Y < 0 || centre.X >= Screen.Width || centre.Y >= Screen.Height) { why ??= "off screen"; continue; }
            if (!UiEventSystem.IsTopmostAt(control.GameObject, centre))
            {
                why ??= $"covered by '{UiEventSystem.Raycast(centre)?.GameObject.Name ?? "?"}'";
                continue;
            }
            mouse.MousePosition = centre;
            mouse.TapWithinFrame(MouseButton.Left);
            return null;
        }
        return why ?? "cannot be clicked";
    }

    private static IEnumerable<UiRect> Matches(string name)
    {
        foreach (var rect in GameObject.FindObjectsOfType<UiRect>())
        {
            var canvas = rect.Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled || rect.EffectiveAlpha <= 0.01f) continue;
            var r = rect.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (rect.Name == name || Shows(rect, name)) yield return rect;
        }
    }

    private static bool Shows(UiRect rect, string name) =>
        rect.GetComponent<UiText>() is { IsActiveAndEnabled: true } text
        && string.Equals(text.Text.Trim(), name.Trim(), StringComparison.OrdinalIgnoreCase);
}
