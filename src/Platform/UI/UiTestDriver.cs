using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>
/// Lets tests and headless runs use the real UI: press a button found by its object name through the
/// same pointer path as the mouse (a separate pointer, so the real mouse is undisturbed), read texts and
/// list the visible panels. A panel is an object with an enabled <see cref="UiPanel"/> component that is
/// active in the hierarchy, sits under an active canvas and is not faded out (canvas-group alpha above
/// 0.01 along the way); panels are listed in drawing order.
/// </summary>
public static class UiTestDriver
{
    /// <summary>Why the last <see cref="Click"/> did not click (empty after a click).</summary>
    public static string LastFailure { get; private set; } = "";

    /// <summary>
    /// Clicks the active control (button, toggle, text field...) with that object name: it must be
    /// interactable and be the topmost hit at its centre. Answers whether the click was carried out.
    /// </summary>
    public static bool Click(string objectName)
    {
        Canvas.ForceUpdateCanvases();
        var candidates = GameObject.FindObjectsOfType<UiSelectable>()
            .Where(s => s.Name == objectName && s.IsActiveAndEnabled)
            .ToList();
        if (candidates.Count == 0)
        {
            var inactive = GameObject.FindObjectsOfType<UiSelectable>(includeInactive: true).Any(s => s.Name == objectName);
            return Fail(inactive ? $"'{objectName}' is not active" : $"no control named '{objectName}'");
        }
        string? reason = null;
        // Topmost first, so the one the player sees is pressed when names repeat.
        candidates.Sort((a, b) => UiEventSystem.CompareDrawOrder(b, a));
        foreach (var s in candidates)
        {
            if (!s.IsInteractable()) { reason ??= $"'{objectName}' is not interactable"; continue; }
            var rect = s.GetComponent<UiRect>();
            if (rect == null || rect.Canvas == null) { reason ??= $"'{objectName}' is not on a canvas"; continue; }
            var r = rect.ScreenRect;
            var c = r.Center;
            if (r.Width <= 0 || r.Height <= 0 || c.X < 0 || c.Y < 0 || c.X >= Screen.Width || c.Y >= Screen.Height)
            {
                reason ??= $"'{objectName}' is off screen at {Fmt(r)}";
                continue;
            }
            if (rect.EffectiveAlpha <= 0.01f) { reason ??= $"'{objectName}' is faded out"; continue; }
            if (!UiEventSystem.IsTopmostAt(s.GameObject, c))
            {
                var top = UiEventSystem.Raycast(c)?.GameObject;
                reason ??= $"'{objectName}' is covered by '{top?.Name ?? "nothing that takes hits"}'";
                continue;
            }
            if (!ClickAtInternal(c, out var clicked) || !clicked) { reason ??= $"'{objectName}' did not take the click"; continue; }
            LastFailure = "";
            DebugLog.Log($"[UiTestDriver].Click() {objectName}");
            return true;
        }
        return Fail(reason ?? $"'{objectName}' could not be clicked");
    }

    /// <summary>A press and release at a screen point (pixels); answers whether a click handler took it.</summary>
    public static bool ClickAt(Vector2 screenPoint)
    {
        Canvas.ForceUpdateCanvases();
        ClickAtInternal(screenPoint, out var clicked);
        return clicked;
    }

    private static bool ClickAtInternal(Vector2 p, out bool clicked)
    {
        const int pointer = -1;
        UiEventSystem.ProcessPointer(pointer, p, false, false, 0);
        UiEventSystem.ProcessPointer(pointer, p, true, false, 0);
        clicked = UiEventSystem.ProcessPointer(pointer, p, false, true, 0);
        UiEventSystem.LeavePointer(pointer);
        return true;
    }

    /// <summary>Whether <see cref="Click"/> would succeed (without clicking); the reason is in <see cref="LastFailure"/>.</summary>
    public static bool CanClick(string objectName)
    {
        Canvas.ForceUpdateCanvases();
        foreach (var s in GameObject.FindObjectsOfType<UiSelectable>().Where(s => s.Name == objectName))
        {
            var rect = s.GetComponent<UiRect>();
            if (rect == null || !s.IsInteractable() || rect.EffectiveAlpha <= 0.01f) continue;
            if (UiEventSystem.IsTopmostAt(s.GameObject, rect.ScreenRect.Center)) { LastFailure = ""; return true; }
        }
        return Fail($"'{objectName}' cannot be clicked now");
    }

    /// <summary>Names of the visible panels, in drawing order (see the class remarks for the rule).</summary>
    public static List<string> VisiblePanels()
    {
        var panels = GameObject.FindObjectsOfType<UiPanel>().Where(IsPanelVisible).ToList();
        panels.Sort(UiEventSystem.CompareDrawOrder);
        return panels.Select(p => p.Name).ToList();
    }

    internal static bool IsPanelVisible(UiPanel p)
    {
        if (p.IsDestroyed || !p.IsActiveAndEnabled) return false;
        Canvas? canvas = null;
        var alpha = 1f;
        for (var t = p.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
                if (c is Canvas cv) canvas = cv;
            }
        }
        return canvas != null && canvas.IsActiveAndEnabled && alpha > 0.01f;
    }

    /// <summary>The first active component of type T on an object with that name.</summary>
    public static T? Find<T>(string objectName) where T : class =>
        GameObject.FindObjectsOfType<T>().FirstOrDefault(c => c is Component comp && comp.Name == objectName);

    /// <summary>The text shown by the active text object with that name, or null.</summary>
    public static string? TextOf(string objectName) => Find<UiText>(objectName)?.Text;

    /// <summary>Types into a text field found by name (focuses it, sets the text, submits with Enter's path).</summary>
    public static bool Type(string objectName, string text, bool submit = true)
    {
        var field = Find<UiInputField>(objectName);
        if (field == null || !field.IsInteractable()) return Fail($"no interactable text field '{objectName}'");
        field.Focus();
        field.Text = text;
        if (submit) field.OnSubmitText.Invoke(field.Text);
        field.Unfocus();
        LastFailure = "";
        return true;
    }

    private static bool Fail(string why)
    {
        LastFailure = why;
        DebugLog.Log($"[UiTestDriver].Click() {why}");
        return false;
    }

    private static string Fmt(Rect r) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    /// <summary>The run report's "ui" field: the names of the visible panels.</summary>
    [BootStep(50)]
    internal static void AddReportSection(GameOptions options)
    {
        RunReport.AddSection("ui", () => VisiblePanels());
    }
}
