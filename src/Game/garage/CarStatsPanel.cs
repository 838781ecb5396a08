/*
 * Turns the stat values of the selected car into bar fills, numbers and a class badge, nearly all
 * of them animated by tweens. Create builds the widgets and hands them to four StatRow objects;
 * Show or UpdateCarStats then picks the car through ShownCar and starts the tweens. The
 * ShowUpgraded methods overlay a preview of one more level, and the two reset methods bring the
 * upgraded bars back to the installed values. The static Instance, kept by Awake and OnDestroy,
 * lets Show and Hide work without a reference to the panel. Car data is only read here, so after
 * an upgrade is installed the panel has to be updated again.
 */
using System.Globalization;
using CrumpleZone.Core;

namespace CrumpleZone.Garage;

/// <summary>
/// The garage panel with the selected car's model name, class and four stat bars. Each bar shows the car without
/// upgrades; a bar behind it shows the installed upgrades, and the number is the installed value × 10. The upgrade
/// window asks it for a preview of the next upgrade step.
/// </summary>
public sealed class CarStatsPanel : Component
{
    /// <summary>
    /// Equal to BarDuration, so in the engine, control and nitro rows the upgraded bar starts to
    /// grow just as the base bar finishes, and both have settled after 0.5 s.
    /// </summary>
    public const float BarDelay = 0.25f;
    public const float BarDuration = 0.25f;
    public const float SlowDuration = 0.5f;

    /// <summary>
    /// A static constructor runs once per process, so the hook is added a single time however many
    /// panels are made. It drops both statics so that neither a panel nor a car selection outlives
    /// a reset.
    /// </summary>
    static CarStatsPanel() => CrumpleZone.Platform.Runtime.Engine.ResetHooks += () =>
    {
        Instance = null;
        SelectedCarProvider = null;
    };

    public static CarStatsPanel? Instance { get; private set; }

    /// <summary>The car selected in the garage (the garage's car selection sets it).</summary>
    public static Func<CarStats?>? SelectedCarProvider { get; set; }

    /// <summary>One stat row: its bars and texts.</summary>
    public sealed class StatRow
    {
        public UiImage? ValueImage { get; set; }
        public UiImage? UpgradedValueImage { get; set; }
        public UiText? StatTextValue { get; set; }
        public UiText? UpgradedStatTextValue { get; set; }
    }

    // ---- settings ----

    public UiText? Model { get; set; }
    public UiImage? carClassImage { get; set; }
    public UiText? carClassName { get; set; }
    public Texture? S_sprite { get; set; }
    public Texture? A_sprite { get; set; }
    public Texture? B_sprite { get; set; }
    public Texture? C_sprite { get; set; }
    public Texture? D_sprite { get; set; }
    public Texture? G_sprite { get; set; }

    public StatRow Engine { get; } = new();
    public StatRow Control { get; } = new();
    public StatRow Durability { get; } = new();
    public StatRow Nitro { get; } = new();

    /// <summary>The car shown when no garage selection is published (tools, tests).</summary>
    public CarStats? Car { get; set; }

    /// <summary>The car shown: the garage's selected car, else <see cref="Car"/>.</summary>
    public CarStats? ShownCar
    {
        get
        {
            // The provider is asked again on each read, so a change of selection needs no notice
            // here, but the new car appears only at the next update. A null or destroyed selection
            // falls through to Car.
            var selected = SelectedCarProvider?.Invoke();
            if (selected.Alive()) return selected;
            return Car.Alive() ? Car : null;
        }
    }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // A newer panel may have taken over Instance in its Awake before this one is destroyed;
        // the check keeps the old panel from clearing the new one's registration.
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the panel and fills it.</summary>
    public static void Show()
    {
        var p = Instance;
        if (!p.Alive()) return;
        // Must come before the update, because UpdateCarStats returns at once while the object is
        // inactive. If a parent is inactive, the panel is switched on but stays unfilled until a
        // later update.
        p!.GameObject.SetActive(true);
        p.UpdateCarStats();
    }

    public static void Hide()
    {
        var p = Instance;
        if (p.Alive()) p!.GameObject.SetActive(false);
    }

    /// <summary>Fills the panel from the shown car (only while the panel is on).</summary>
    public void UpdateCarStats()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var car = ShownCar;
        if (car == null) return;
        // Empties the upgraded bars and hides preview texts left over from the car shown before,
        // then starts the bars towards the new car's installed values.
        ResetUpgradedImages(true);

        BaseBar(Engine, car.OriginalEngineValue, GameConstants.MaximumEngineValue, BarDuration, car.EngineValue, SlowDuration);
        BaseBar(Control, car.OriginalControlValue, GameConstants.MaximumControlValue, BarDuration, car.ControlValue, SlowDuration);
        BaseBar(Nitro, car.OriginalNitroValue, GameConstants.MaximumNitroValue, BarDuration, car.NitroValue, SlowDuration);
        // The durations are swapped in this row: the bar takes 0.5 s and the number 0.25 s.
        BaseBar(Durability, car.OriginalDurabilityValue, GameConstants.MaximumDurabilityValue, SlowDuration, car.DurabilityValue, BarDuration);

        if (Model.Alive()) Model!.TweenText(car.CarModel, SlowDuration, ScrambleMode.Uppercase).SetUpdate(true);

        // Class B has no case of its own; it shares the default with any value not listed.
        var (letter, sprite) = car.carClass switch
        {
            CarClass.A => ("A", A_sprite),
            CarClass.C => ("C", C_sprite),
            CarClass.D => ("D", D_sprite),
            CarClass.G => ("G", G_sprite),
            CarClass.S => ("S", S_sprite),
            _ => ("B", B_sprite),
        };
        if (carClassName.Alive()) carClassName!.Text = letter;
        // Without a sprite for the class, the badge keeps its present picture and only the letter
        // changes. Create assigns no sprites, so a panel built there works that way.
        if (carClassImage.Alive() && sprite != null) carClassImage!.Sprite = sprite;
    }

    private static void BaseBar(StatRow row, float original, float maximum, float barDuration, float current, float textDuration)
    {
        // The bar and the number differ on purpose: the bar uses level 0, the number the installed
        // level. With an original of 100, a maximum of 200 and level 5, the bar fills to 60 / 200
        // = 0.3 while the text reads 80 × 10 = 800.
        if (row.ValueImage.Alive())
            row.ValueImage!.TweenFillAmount(CarStats.StatAtLevel(original, 0) / maximum, barDuration).SetUpdate(true);
        if (row.StatTextValue.Alive())
            row.StatTextValue!.TweenText(Number(current * 10f), textDuration, ScrambleMode.Numerals).SetUpdate(true);
    }

    /// <summary>Upgraded bars to the installed values (emptied first when asked); upgrade texts hidden.</summary>
    public void ResetUpgradedImages(bool withFillAmountReset)
    {
        var car = ShownCar;
        foreach (var (row, current, max) in Rows(car))
        {
            if (row.UpgradedValueImage.Alive())
            {
                if (withFillAmountReset) row.UpgradedValueImage!.FillAmount = 0f;
                // Without a car the bars are left empty or as they were, and the texts are still
                // hidden below.
                if (car != null) DoFillAmount(row.UpgradedValueImage!, current / max);
            }
            if (row.UpgradedStatTextValue.Alive()) row.UpgradedStatTextValue!.GameObject.SetActive(false);
        }
    }

    /// <summary>Upgraded bars straight back to the installed values.</summary>
    public void ResetUpgradedValueImageFillAmount()
    {
        var car = ShownCar;
        if (car == null) return;
        foreach (var (row, current, max) in Rows(car))
        {
            if (!row.UpgradedValueImage.Alive()) continue;
            // A tween still running would overwrite the fill set on the next line, so it is
            // stopped first.
            Tween.Kill(row.UpgradedValueImage!);
            row.UpgradedValueImage!.FillAmount = current / max;
        }
    }

    public void ShowUpgradedEngineImage() => Preview(Engine, c => (c.EngineValue, c.OriginalEngineValue), GameConstants.MaximumEngineValue);
    public void ShowUpgradedNitroImage() => Preview(Nitro, c => (c.NitroValue, c.OriginalNitroValue), GameConstants.MaximumNitroValue);
    public void ShowUpgradedControlImage() => Preview(Control, c => (c.ControlValue, c.OriginalControlValue), GameConstants.MaximumControlValue);
    public void ShowUpgradedDurabilityImage() => Preview(Durability, c => (c.DurabilityValue, c.OriginalDurabilityValue), GameConstants.MaximumDurabilityValue);

    /// <summary>Preview of buying the next level: the upgraded bar grows by one step and the text shows the step × 10.</summary>
    private void Preview(StatRow row, Func<CarStats, (float Current, float Original)> values, float maximum)
    {
        var car = ShownCar;
        if (car == null) return;
        var (current, original) = values(car);
        // One step is a share of the fully upgraded value, not of the current one, which matches
        // the gap between two levels in StatAtLevel. For an original of 100 at level 5, the step
        // is 4: the bar goes from 80 to 84 over the maximum and the text reads "40+".
        var step = original * GameConstants.UpgradeStepValue;
        if (row.UpgradedStatTextValue.Alive())
        {
            row.UpgradedStatTextValue!.GameObject.SetActive(true);
            row.UpgradedStatTextValue.TweenText(Number(step * 10f) + "+", SlowDuration).SetUpdate(true);
        }
        if (row.UpgradedValueImage.Alive())
        {
            // The preview wins over the bar's own settling animation.
            Tween.Kill(row.UpgradedValueImage!);
            row.UpgradedValueImage!.TweenFillAmount((current + step) / maximum, SlowDuration).SetUpdate(true);
        }
    }

    /// <summary>Animates a bar's fill after a short pause.</summary>
    public void DoFillAmount(UiImage image, float fillamount)
    {
        if (!image.Alive()) return;
        image.TweenFillAmount(fillamount, BarDuration).SetDelay(BarDelay).SetUpdate(true);
    }

    private IEnumerable<(StatRow Row, float Current, float Max)> Rows(CarStats? car)
    {
        // A null car yields zeros instead of no rows, so ResetUpgradedImages can still reach each
        // row's widgets to clear them.
        yield return (Engine, car?.EngineValue ?? 0, GameConstants.MaximumEngineValue);
        yield return (Control, car?.ControlValue ?? 0, GameConstants.MaximumControlValue);
        yield return (Durability, car?.DurabilityValue ?? 0, GameConstants.MaximumDurabilityValue);
        yield return (Nitro, car?.NitroValue ?? 0, GameConstants.MaximumNitroValue);
    }

    /// <summary>A whole number in the invariant culture.</summary>
    public static string Number(float value) => MathF.Round(value, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);

    // ---- a plain layout ---------------------------------------------------------------------

    /// <summary>Builds a plain stats panel (model name, class badge, four labelled bars) under a UI object.</summary>
    public static CarStatsPanel Create(UiParent parent)
    {
        var panel = Ui.Panel(parent, "CarStatsPanel");
        panel.RectOf().Place(UiAnchor.BottomLeft, 40, -40, 660, 340);
        var p = panel.GameObject.AddComponent<CarStatsPanel>();

        var badge = Ui.Image(panel, "ClassBadge", new Color(250, 180, 40), 12);
        badge.Rect.Place(UiAnchor.TopLeft, 24, 20, 60, 60);
        badge.Gloss = true;
        p.carClassImage = badge;
        p.carClassName = Ui.Text(badge, "ClassLetter", "B", 44, Color.Black, bold: true, shadow: false);
        p.Model = Ui.Text(panel, "Model", "", 50, align: TextAnchor.MiddleLeft, bold: true);
        p.Model.RectOf().Place(UiAnchor.TopLeft, 100, 18, 540, 64);
        p.Model.AutoSize = true;
        p.Model.MinFontSize = 26;

        // Rows are 56 high and 58 apart, starting at 96, 154, 212 and 270. The last ends at 326,
        // inside the panel height of 340, so a fifth row would need a taller panel.
        var y = 96f;
        foreach (var (row, label) in new[] { (p.Engine, WordIDs.engine), (p.Control, WordIDs.control), (p.Durability, WordIDs.durability), (p.Nitro, WordIDs.nitro) })
        {
            var word = label;
            var title = Ui.Text(panel, label + "Label", "", 24, UiTheme.Current.TextDim, TextAnchor.MiddleLeft, bold: true);
            // The title is created empty and takes its text from this callback, which looks the
            // word up by id rather than fixing a string at build time.
            title.BindWord(() => Words.Get(word).ToUpperInvariant());
            title.RectOf().Place(UiAnchor.TopLeft, 24, y, 200, 56);
            title.AutoSize = true;
            title.MinFontSize = 14;
            var track = Ui.Image(panel, label + "Track", new Color(0, 0, 0, 120), 8);
            // An offset of 17 centres the 22 high track in its 56 high row.
            track.Rect.Place(UiAnchor.TopLeft, 230, y + 17, 290, 22);
            // Added to the track before Value, which has to cover it. The installed value is not
            // below level 0 for a positive stat, so just the gain from upgrades sticks out: with
            // fills of 0.3 and 0.4, the stretch between them is green.
            var upgraded = Ui.Image(track, "Upgraded", new Color(120, 220, 120), 8);
            upgraded.Rect.Stretch();
            upgraded.FillMethod = FillMethod.Horizontal;
            upgraded.FillAmount = 0;
            var value = Ui.Image(track, "Value", new Color(255, 160, 40), 8);
            value.Rect.Stretch();
            value.FillMethod = FillMethod.Horizontal;
            value.FillAmount = 0;
            // StatRow is a class, so these writes through the loop variable reach the panel's own
            // rows.
            row.UpgradedValueImage = upgraded;
            row.ValueImage = value;
            row.StatTextValue = Ui.Text(panel, label + "Value", "", 30, align: TextAnchor.MiddleRight, bold: true);
            row.StatTextValue.RectOf().Place(UiAnchor.TopLeft, 524, y, 112, 56);
            row.UpgradedStatTextValue = Ui.Text(panel, label + "Upgrade", "", 22, new Color(120, 220, 120), TextAnchor.MiddleRight, bold: true);
            // Sits over the top edge of the track and ends at x = 520, level with the track's
            // right end.
            row.UpgradedStatTextValue.RectOf().Place(UiAnchor.TopLeft, 400, y - 8, 120, 26);
            // Stays hidden until a preview switches it on.
            row.UpgradedStatTextValue.GameObject.SetActive(false);
            y += 58f;
        }
        // The panel comes back with empty bars and texts; Show or UpdateCarStats has to run before
        // it displays a car.
        return p;
    }
}
