namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// Builders of the level HUD's gauges in the game's look. Place the returned component's object with
/// <c>.At(...)</c> like any UI element.
/// <code>
/// var speedo = DashboardWidgets.BuildSpeedometer(dashboard).At(UiAnchor.BottomRight, -40, -40, 300, 300);
/// var nitro = DashboardWidgets.BuildNitroGauge(dashboard).At(UiAnchor.BottomRight, -360, -60, 260, 84);
/// </code>
/// </summary>
public static class DashboardWidgets
{
    public static readonly Color NitroBlue = new(40, 170, 255);

    /// <summary>A round speedometer (dial, needle, digits in km/h) reading the player's car: "Speedometer" with "SpeedText".</summary>
    public static Speedometer BuildSpeedometer(UiParent parent, string name = "Speedometer", float size = 300f, float maxSpeed = 320f)
    {
        var root = Ui.Create(name, parent);
        root.SizeDelta = new Vector2(size, size);
        var dialRect = Ui.Create("Dial", root);
        dialRect.Stretch();
        var dial = dialRect.GameObject.AddComponent(new SpeedometerDial { MaxSpeed = maxSpeed });
        // The digits sit low in the dial, between the ends of the scale, narrow enough to leave "0" and the top mark clear.
        var digits = Ui.Text(root, "SpeedText", "000", size * 0.17f, Color.White, bold: true);
        digits.RaycastTarget = false;
        digits.At(UiAnchor.Center, 0, size * 0.21f, size * 0.36f, size * 0.19f);
        var unit = Ui.Text(root, "Unit", "km/h", size * 0.085f, new Color(190, 196, 208));
        unit.RaycastTarget = false;
        unit.At(UiAnchor.Center, 0, size * 0.35f, size * 0.5f, size * 0.1f);
        return root.GameObject.AddComponent(new Speedometer { speedText = digits, Dial = dial });
    }

    /// <summary>
    /// The nitro button with its gauge: a dark rounded button "NitroButton" with a "NITRO" label over a bar
    /// "NitroFill" that shows the nitro above the reserve. Pressing it squeezes it a little.
    /// </summary>
    public static AnimatedNosButton BuildNitroGauge(UiParent parent, string name = "NitroButton", float width = 260f, float height = 84f, bool pressesNitro = false)
    {
        var back = Ui.Image(parent, name, new Color(18, 20, 26, 215), height * 0.3f);
        back.Rect.SizeDelta = new Vector2(width, height);
        back.BorderThickness = 2;
        back.BorderColor = new Color(255, 255, 255, 50);
        var label = Ui.Text(back, "Label", "NITRO", height * 0.3f, Color.White, bold: true);
        label.RaycastTarget = false;
        label.At(UiAnchor.StretchTop, 0, height * 0.06f, -height * 0.4f, height * 0.42f);
        var frame = Ui.Image(back, "NitroBar", new Color(255, 255, 255, 30), height * 0.12f);
        frame.RaycastTarget = false;
        frame.At(UiAnchor.StretchBottom, 0, -height * 0.16f, -height * 0.4f, height * 0.26f);
        var fill = Ui.Image(frame, "NitroFill", NitroBlue, height * 0.12f);
        fill.RaycastTarget = false;
        fill.GradientBottom = new Color(20, 100, 220);
        fill.Fill(2, 2, 2, 2);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;

        var animator = back.GameObject.AddComponent<UiAnimator>();
        animator.AddState("Pressed", a => a.Transform.TweenScale(0.93f, 0.08f));
        animator.AddState("Released", a => a.Transform.TweenScale(1f, 0.12f));
        animator.AddBool(AnimatedNosButton.PressingBool, "Pressed", "Released");
        return back.GameObject.AddComponent(new AnimatedNosButton { NoSFILLImage = fill, Animator = animator, PressesNitro = pressesNitro });
    }
}
