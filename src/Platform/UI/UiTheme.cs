using System.Numerics;

namespace CrumpleZone.Platform.UI;

/// <summary>
/// The game's look for screens built with <see cref="Ui"/>: dark translucent panels, bright orange and
/// yellow buttons with rounded corners and a soft shadow, white bold text. Sizes are canvas units of
/// the 1920x1080 reference. Screens may change <see cref="Current"/> before building.
/// </summary>
public sealed class UiTheme
{
    public static UiTheme Current { get; set; } = new();

    static UiTheme()
    {
        Engine.ResetHooks += () => Current = new UiTheme();
    }

    // Palette.
    public Color Backdrop { get; set; } = new(8, 10, 16, 170);
    public Color Panel { get; set; } = new(20, 25, 36, 228);
    public Color PanelLight { get; set; } = new(38, 46, 64, 252);
    public Color PanelBorder { get; set; } = new(255, 255, 255, 26);
    public Color Accent { get; set; } = new(255, 148, 22);
    public Color AccentBright { get; set; } = new(255, 198, 40);
    public Color Secondary { get; set; } = new(58, 70, 96);
    public Color Danger { get; set; } = new(226, 60, 52);
    public Color Success { get; set; } = new(58, 190, 92);
    public Color Text { get; set; } = Color.White;
    public Color TextDim { get; set; } = new(176, 186, 204);
    public Color TextDark { get; set; } = new(28, 22, 14);
    public Color Shadow { get; set; } = new(0, 0, 0, 120);
    public Color Track { get; set; } = new(10, 12, 18, 200);
    public Color Money { get; set; } = new(120, 230, 110);
    public Color Gold { get; set; } = new(255, 210, 60);

    // Shapes.
    public float PanelRadius { get; set; } = 22f;
    public float ButtonRadius { get; set; } = 18f;
    public float SmallRadius { get; set; } = 10f;
    public Vector2 ShadowOffset { get; set; } = new(0, 6);
    public Vector2 TextShadowOffset { get; set; } = new(0, 3);

    // Type.
    public float TitleSize { get; set; } = 64f;
    public float HeadingSize { get; set; } = 44f;
    public float BodySize { get; set; } = 32f;
    public float SmallSize { get; set; } = 24f;
    public float ButtonTextSize { get; set; } = 38f;

    public Vector2 ButtonSize { get; set; } = new(360, 96);

    /// <summary>Tints of a main (orange) button: a touch darker at rest, full on hover, pressed darker.</summary>
    public ColorBlock ButtonColors { get; set; } = new(
        new Color(236, 236, 236), Color.White, new Color(190, 186, 180), new Color(255, 255, 255), new Color(120, 120, 124, 170), 1.06f);
}
