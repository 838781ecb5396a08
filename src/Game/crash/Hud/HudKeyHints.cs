namespace CrumpleZone.Crash.Hud;

/// <summary>
/// The driving keys shown on screen, read from the input bindings so they always say what the keys do:
/// "W/↑ throttle · S/↓ brake · A/D steer · Space handbrake · Shift nitro · C camera · R reset · T slow motion · Esc pause".
/// </summary>
public static class HudKeyHints
{
    /// <summary>One hint: the keys and what they do.</summary>
    public readonly record struct Hint(InputAction Action, string Keys, string Label);

    private static readonly (InputAction Action, string Label)[] Order =
    {
        (InputAction.Throttle, "throttle"),
        (InputAction.Brake, "brake"),
        (InputAction.Steer, "steer"),
        (InputAction.Handbrake, "handbrake"),
        (InputAction.Nitro, "nitro"),
        (InputAction.Camera, "camera"),
        (InputAction.Reset, "reset"),
        (InputAction.SlowMotion, "slow motion"),
        (InputAction.Eject, "eject dummy"),
        (InputAction.Pause, "pause"),
    };

    /// <summary>The hints for the bindings, in the order the player needs them; actions without a key are left out.</summary>
    public static List<Hint> Hints(InputBindings bindings)
    {
        var list = new List<Hint>();
        foreach (var (action, label) in Order)
        {
            var keys = KeysOf(bindings, action);
            // Steering by the mouse (the settings' control type) is said with the keys.
            var said = action == InputAction.Steer && VehicleSettings.ControlType == 1 ? "steer · mouse" : label;
            if (keys.Length > 0) list.Add(new Hint(action, keys, said));
        }
        return list;
    }

    /// <summary>The whole strip as one line of text.</summary>
    public static string Line(InputBindings bindings) =>
        string.Join(" · ", Hints(bindings).Select(h => h.Keys + " " + h.Label));

    /// <summary>
    /// The keys of an action: steering shows its left and right key ("A/D"), throttle and brake their first two keys
    /// ("W/↑"), everything else its first key.
    /// </summary>
    public static string KeysOf(InputBindings bindings, InputAction action)
    {
        var keys = bindings.For(action).Where(b => b.Key != Key.None).ToList();
        if (keys.Count == 0) return "";
        if (action == InputAction.Steer)
        {
            var left = keys.FirstOrDefault(b => b.Sign < 0);
            var right = keys.FirstOrDefault(b => b.Sign > 0);
            if (left.Key != Key.None && right.Key != Key.None) return InputBindings.KeyLabel(left.Key) + "/" + InputBindings.KeyLabel(right.Key);
        }
        var take = action is InputAction.Throttle or InputAction.Brake ? 2 : 1;
        return string.Join("/", keys.Select(b => InputBindings.KeyLabel(b.Key)).Distinct().Take(take));
    }

    /// <summary>
    /// Builds the strip as key caps with their words in two rows (driving, then the rest) under a dark rounded plate.
    /// Answers the strip's root; the nitro hint is named "NitroHint".
    /// </summary>
    public static UiRect Build(UiParent parent, InputBindings bindings, out GameObject? nitroHint)
    {
        nitroHint = null;
        var t = UiTheme.Current;
        var plate = Ui.Image(parent, "KeyHints", new Color(8, 10, 16, 150), 18);
        plate.RaycastTarget = false;
        plate.BorderThickness = 2;
        plate.BorderColor = new Color(255, 255, 255, 22);
        var column = plate.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new UiPadding(18, 12, 18, 12);
        column.Spacing = 10;
        column.ChildAlignment = TextAnchor.UpperLeft;
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;

        var hints = Hints(bindings);
        var driving = hints.Where(h => h.Action is InputAction.Throttle or InputAction.Brake or InputAction.Steer or InputAction.Handbrake or InputAction.Nitro).ToList();
        var other = hints.Except(driving).ToList();
        foreach (var (row, index) in new[] { (driving, 0), (other, 1) })
        {
            if (row.Count == 0) continue;
            var r = Ui.Create("HintRow" + index, plate);
            var group = r.GameObject.AddComponent<HorizontalLayoutGroup>();
            group.Spacing = 22;
            group.ChildAlignment = TextAnchor.MiddleLeft;
            group.ChildControlWidth = false;
            group.ChildControlHeight = false;
            foreach (var h in row)
            {
                var item = Item(r, h, t);
                if (h.Action == InputAction.Nitro) nitroHint = item;
            }
        }
        return plate.Rect;
    }

    private static GameObject Item(UiRect row, Hint hint, UiTheme t)
    {
        var item = Ui.Create(hint.Action == InputAction.Nitro ? "NitroHint" : hint.Action + "Hint", row);
        var g = item.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 8;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        g.ChildControlWidth = false;
        g.ChildControlHeight = false;
        foreach (var key in hint.Keys.Split('/'))
        {
            var cap = Ui.Image(item, "Key", new Color(236, 238, 244, 235), 8);
            cap.RaycastTarget = false;
            cap.ShadowOffset = new Vector2(0, 3);
            cap.ShadowColor = new Color(0, 0, 0, 140);
            var cg = cap.GameObject.AddComponent<HorizontalLayoutGroup>();
            cg.Padding = new UiPadding(11, 3, 11, 3);
            cg.ChildControlWidth = false;
            cg.ChildControlHeight = false;
            var label = Ui.Text(cap, "KeyText", key, 22, new Color(24, 26, 34), bold: true, shadow: false);
            label.RaycastTarget = false;
            // As wide as the key's name, one line high.
            label.Preferred(-1, 30);
        }
        var word = Ui.Text(item, "Label", hint.Label, 23, t.TextDim, TextAnchor.MiddleLeft, shadow: true);
        word.RaycastTarget = false;
        return item.GameObject;
    }
}
