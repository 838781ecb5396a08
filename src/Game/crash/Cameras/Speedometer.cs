namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// The level's speedometer: after every frame <see cref="speedText"/> shows the player's speed in km/h with at
/// least three digits ("000"), and the <see cref="Dial"/> swings its needle. The car is the one the driving screen shows
/// (<see cref="CarContainer.ShownCar"/>); while there is none (not chosen yet, or wrecked) nothing changes.
/// </summary>
public sealed class Speedometer : Component
{
    public UiText? speedText { get; set; }
    public SpeedometerDial? Dial { get; set; }
    /// <summary>The car shown; unset, the car the driving screen shows (<see cref="CarContainer.ShownCar"/>).</summary>
    public VehicleController? Car { get; set; }

    public override void Start() => Car ??= CarContainer.ShownCar();

    public override void LateUpdate()
    {
        if (!Car.Alive())
        {
            Car = CarContainer.ShownCar();
            if (Car == null) return;
        }
        // Reversing shows the speed, not a minus sign.
        var kmh = MathF.Abs(Car!.Speed);
        if (speedText.Alive()) speedText!.Text = Format(kmh);
        if (Dial.Alive()) Dial!.Value = kmh;
    }

    /// <summary>A speed as the speedometer prints it: whole km/h, at least three digits.</summary>
    public static string Format(float kmh) => kmh.ToString("000", CultureInfo.InvariantCulture);
}

/// <summary>
/// A round speedometer dial: a dark face, a scale arc from 0 to <see cref="MaxSpeed"/> with ticks and numbers, a
/// lit arc up to the speed that turns from yellow to red, and a needle. The needle follows <see cref="Value"/>
/// smoothly in real time, so it keeps moving in slow motion.
/// </summary>
public sealed class SpeedometerDial : UiGraphic
{
    /// <summary>Where the scale starts and ends, degrees from straight up (clockwise).</summary>
    public const float StartAngle = -130f;
    public const float EndAngle = 130f;

    private float _shown;
    private int _frame = -1;

    public SpeedometerDial()
    {
        RaycastTarget = false;
    }

    public float MaxSpeed { get; set; } = 320f;
    /// <summary>Ticks every this many km/h, numbers on every second one.</summary>
    public float TickStep { get; set; } = 20f;
    /// <summary>The speed to show (km/h).</summary>
    public float Value { get; set; }
    /// <summary>Where the needle is now (km/h).</summary>
    public float ShownValue => _shown;

    public Color Face { get; set; } = new(18, 20, 26, 225);
    public Color Scale { get; set; } = new(236, 238, 244);
    public Color Low { get; set; } = new(255, 196, 22);
    public Color High { get; set; } = new(235, 52, 40);
    public Color Needle { get; set; } = new(255, 70, 40);

    /// <summary>Needle angle for a speed, degrees from straight up (clockwise).</summary>
    public float AngleFor(float kmh) => StartAngle + (EndAngle - StartAngle) * MathUtil.Clamp01(kmh / MathF.Max(1f, MaxSpeed));

    public override void Draw(in UiDrawContext ctx)
    {
        var g = ctx.Graphics;
        var r = ctx.Rect;
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 2) return;
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (_frame != Time.FrameCount)
        {
            // Once per frame: ease the needle towards the speed (real time, so it moves in slow motion too).
            var dt = _frame < 0 ? 1f : MathF.Min(Time.UnscaledDeltaTime, 0.1f);
            _frame = Time.FrameCount;
            _shown += (Value - _shown) * (1f - MathF.Exp(-14f * dt));
        }
        var tint = Vector4.One;

        g.DrawCircle(c, radius, ctx.Apply(Face, tint));
        g.DrawRing(c, radius * 0.93f, radius, -180f, 180f, ctx.Apply(new Color(255, 255, 255, 40), tint));

        // Scale arc, then the lit part up to the shown speed in a few colour steps.
        var arcOuter = radius * 0.86f;
        var arcInner = radius * 0.78f;
        g.DrawRing(c, arcInner, arcOuter, StartAngle, EndAngle, ctx.Apply(new Color(255, 255, 255, 45), tint));
        var lit = AngleFor(_shown);
        const int steps = 24;
        for (var i = 0; i < steps; i++)
        {
            var a0 = StartAngle + (EndAngle - StartAngle) * i / steps;
            if (a0 >= lit) break;
            var a1 = MathF.Min(lit, StartAngle + (EndAngle - StartAngle) * (i + 1) / steps);
            var t = (float)i / (steps - 1);
            g.DrawRing(c, arcInner, arcOuter, a0, a1 + 0.3f, ctx.Apply(Color.Lerp(Low, High, t * t), tint));
        }

        // Ticks and numbers.
        var step = MathF.Max(5f, TickStep);
        var fontSize = MathF.Max(8f, radius * 0.13f);
        var n = 0;
        for (var v = 0f; v <= MaxSpeed + 0.01f; v += step, n++)
        {
            var major = n % 2 == 0;
            var a = AngleFor(v) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var outer = radius * 0.74f;
            var inner = radius * (major ? 0.62f : 0.67f);
            g.DrawLine(c + dir * inner, c + dir * outer, MathF.Max(1f, radius * (major ? 0.025f : 0.014f)), ctx.Apply(Scale, tint));
            if (!major) continue;
            var label = ((int)v).ToString(CultureInfo.InvariantCulture);
            var size = g.MeasureText(label, fontSize, FontStyle.Bold);
            var at = c + dir * (radius * 0.49f) - size * 0.5f;
            g.DrawText(label, at, fontSize, ctx.Apply(new Color(210, 214, 224), tint), FontStyle.Bold);
        }

        // The needle: a long thin triangle from behind the hub to the scale.
        var na = AngleFor(_shown) * MathUtil.Deg2Rad;
        var nd = new Vector2(MathF.Sin(na), -MathF.Cos(na));
        var side = new Vector2(-nd.Y, nd.X) * (radius * 0.035f);
        var tip = c + nd * (radius * 0.8f);
        var tail = c - nd * (radius * 0.14f);
        g.DrawTriangle(tail + side, tip, tail - side, ctx.Apply(Needle, tint));
        g.DrawTriangle(tail - side, tip, tail + side, ctx.Apply(Needle, tint));
        g.DrawCircle(c, radius * 0.09f, ctx.Apply(new Color(40, 42, 50), tint));
        g.DrawCircle(c, radius * 0.05f, ctx.Apply(Needle, tint));
    }
}
