using System.Numerics;
using System.Text.Json.Serialization;

namespace CrumpleZone.Garage.Models;

/// <summary>What kind of vehicle a model is; picks the shape preset in the model table.</summary>
public enum BodyStyle
{
    CityCar,
    Hatchback,
    Saloon,
    Estate,
    Coupe,
    Roadster,
    Muscle,
    Supercar,
    Suv,
    Offroad,
    Pickup,
    Van,
    Truck,
}

/// <summary>Wheel rim designs. The numbers double as rim ids for the wheels page.</summary>
public enum RimStyle
{
    Steel = 0,
    Spoke5 = 1,
    Multi = 2,
    Star = 3,
    Dish = 4,
    Split = 5,
    Offroad = 6,
    Truck = 7,
}

public enum HeadlampStyle
{
    Round,
    TwinRound,
    Rect,
    Square,
    Slim,
    Wide,
}

public enum TaillampStyle
{
    Rect,
    Round,
    Bar,
    Slim,
    Vertical,
    Wrap,
}

/// <summary>Paint decoration laid into the body's vertex colours.</summary>
public enum StripeStyle
{
    None,
    /// <summary>Two stripes over hood, roof and boot.</summary>
    Racing,
    /// <summary>One band along each flank.</summary>
    Side,
    /// <summary>A wide centre stripe with a thin one each side.</summary>
    Twin,
    /// <summary>Roof and pillars in the second colour.</summary>
    TwoTone,
    /// <summary>Everything below the waist in the second colour.</summary>
    LowerTone,
}

/// <summary>What the passengers sit under.</summary>
public enum CabinKind
{
    Closed,
    /// <summary>No roof: an open cockpit with a framed windscreen.</summary>
    Open,
}

/// <summary>What a truck carries behind its cab (a separate, deformable shell).</summary>
public enum CargoKind
{
    None,
    /// <summary>Open drop-side bed.</summary>
    Bed,
    /// <summary>Closed box or tarpaulin.</summary>
    Box,
    /// <summary>Bare frame with a coupling plate.</summary>
    Tractor,
}

/// <summary>Bolt-on pieces that change a car's silhouette.</summary>
public enum CarExtra
{
    Wing,
    Ducktail,
    Lip,
    RoofRack,
    LightBar,
    BullBar,
    SpareWheel,
    Snorkel,
    HoodScoop,
    Stacks,
    SideSteps,
    Sunroof,
    RoofSpoiler,
    Beacon,
}

/// <summary>Tyre size of one axle.</summary>
public sealed class WheelSize
{
    /// <summary>Outer tyre radius (m).</summary>
    public float Radius { get; set; } = 0.31f;
    /// <summary>Tread width (m).</summary>
    public float Width { get; set; } = 0.2f;
}

public sealed class AxleWheels
{
    public WheelSize Front { get; set; } = new();
    public WheelSize Rear { get; set; } = new();
    /// <summary>Extra rear axles behind the first (tandem trucks).</summary>
    public int ExtraRearAxles { get; set; }
    /// <summary>Distance between tandem axles (m).</summary>
    public float TandemSpacing { get; set; } = 1.3f;
}

public sealed class LampLayout
{
    public HeadlampStyle Head { get; set; } = HeadlampStyle.Rect;
    public TaillampStyle Tail { get; set; } = TaillampStyle.Rect;
}

/// <summary>
/// Shape knobs of a body, layered: the style preset in the table, then the car's own overrides.
/// Positions along the body are fractions of its length from the nose (0) to the tail (1); heights are
/// fractions of the car's height; widths fractions of its half width; anything in metres says so.
/// </summary>
public sealed class BodyShape
{
    // Top line: nose, hood, windscreen, roof, rear window, deck, tail.
    public float NoseHeight { get; set; } = 0.52f;
    public float HoodEnd { get; set; } = 0.3f;
    public float HoodHeight { get; set; } = 0.64f;
    public float RoofStart { get; set; } = 0.48f;
    public float RoofEnd { get; set; } = 0.78f;
    public float DeckStart { get; set; } = 0.9f;
    public float DeckHeight { get; set; } = 0.68f;
    public float TailHeight { get; set; } = 0.62f;
    /// <summary>Rounding (m) where the hood meets the windscreen.</summary>
    public float CowlRadius { get; set; } = 0.08f;
    /// <summary>Rounding (m) at the front and rear ends of the roof.</summary>
    public float RoofRadius { get; set; } = 0.3f;
    /// <summary>Rounding (m) where the rear window meets the deck.</summary>
    public float DeckRadius { get; set; } = 0.12f;

    // Waist line (bottom edge of the side windows).
    public float BeltFront { get; set; } = 0.6f;
    public float BeltRear { get; set; } = 0.63f;

    // Plan.
    public float NoseWidth { get; set; } = 0.86f;
    public float NoseTaper { get; set; } = 0.2f;
    public float TailWidth { get; set; } = 0.9f;
    public float TailTaper { get; set; } = 0.15f;
    /// <summary>Half width of the roof as a fraction of the half width.</summary>
    public float RoofWidth { get; set; } = 0.76f;
    /// <summary>Hood width where it differs from the cab (long-nose trucks), 1 = same.</summary>
    public float HoodWidth { get; set; } = 1f;

    // Cross-section (metres).
    public float BottomRadius { get; set; } = 0.08f;
    public float BeltRadius { get; set; } = 0.03f;
    public float RoofEdgeRadius { get; set; } = 0.12f;
    public float SideBulge { get; set; } = 0.03f;
    public float SillTuck { get; set; } = 0.04f;
    public float BeltInset { get; set; } = 0.05f;
    public float ShoulderInset { get; set; } = 0.07f;
    public float Crown { get; set; } = 0.05f;
    public float HoodCrown { get; set; } = 0.03f;

    // Ends (metres of rounding and a squareness exponent: 2 round, higher flatter).
    public float NoseRound { get; set; } = 0.3f;
    public float TailRound { get; set; } = 0.25f;
    public float CapSquareness { get; set; } = 3f;

    // Wheel arches.
    public float ArchGap { get; set; } = 0.04f;
    public float ArchFlare { get; set; }
    public float WheelInset { get; set; } = 0.03f;

    // Open load area behind the cab (pick-ups), or an open cockpit.
    /// <summary>Start of the open bed, or a negative value for none.</summary>
    public float BedStart { get; set; } = -1f;
    public float BedDepth { get; set; } = 0.3f;
    /// <summary>Width of the bed walls (m).</summary>
    public float Rail { get; set; } = 0.06f;
    public CabinKind Cabin { get; set; } = CabinKind.Closed;
    public float CockpitDepth { get; set; } = 0.28f;

    // Trucks: the body is the cab and hood, the cargo rides behind it.
    public float BodyLength { get; set; } = 1f;
    public CargoKind Cargo { get; set; } = CargoKind.None;
    /// <summary>Height of the cargo walls above the cargo floor (m).</summary>
    public float CargoHeight { get; set; } = 0.6f;
    /// <summary>Height of the cargo floor above the ground (m).</summary>
    public float FrameHeight { get; set; } = 1.1f;

    /// <summary>Distance from the nose to the front axle (m); 0 = from the overhang share.</summary>
    public float FrontOverhang { get; set; }
    public float FrontOverhangShare { get; set; } = 0.55f;

    /// <summary>A rear window on the slope behind the roof (off: a solid panel there).</summary>
    public bool RearWindow { get; set; } = true;
    /// <summary>Window pillars in black rather than paint.</summary>
    public bool BlackPillars { get; set; } = true;
    /// <summary>Lower body cladding height (m) in the trim colour, 0 for none.</summary>
    public float Cladding { get; set; }
    /// <summary>Bumper height as a fraction of the nose height above the ground clearance.</summary>
    public float BumperHeight { get; set; } = 0.3f;
    /// <summary>Bumpers that follow the nose (false: a straight bar, trucks and old cars).</summary>
    public bool WrapBumpers { get; set; } = true;
    public bool ChromeBumpers { get; set; }
    /// <summary>Bumpers in the body colour with a dark lower edge (modern cars); otherwise the trim colour.</summary>
    public bool PaintedBumpers { get; set; } = true;

    public BodyShape Clone() => (BodyShape)MemberwiseClone();
}

/// <summary>One car's look and geometry, as read from the model table.</summary>
public sealed class CarDesign
{
    /// <summary>The car's identifier (the key in the table).</summary>
    [JsonIgnore]
    public string Name { get; set; } = "";

    public BodyStyle Style { get; set; }
    public float Length { get; set; } = 4.2f;
    public float Width { get; set; } = 1.75f;
    public float Height { get; set; } = 1.45f;
    public float Wheelbase { get; set; } = 2.6f;
    public float GroundClearance { get; set; } = 0.15f;
    public int Doors { get; set; } = 4;

    public string Paint { get; set; } = "#C0C0C0";
    /// <summary>Second colour: stripes, two-tone roof or lower body.</summary>
    public string? Paint2 { get; set; }
    /// <summary>Bumpers, grille, cladding.</summary>
    public string Trim { get; set; } = "#2A2A2E";
    public StripeStyle Stripes { get; set; }
    public string? GlassTint { get; set; }

    public AxleWheels Wheels { get; set; } = new();
    public RimStyle Rim { get; set; } = RimStyle.Spoke5;
    public string RimColor { get; set; } = "#C8CCD0";
    /// <summary>Brake caliper colour behind open rims, or none.</summary>
    public string? Caliper { get; set; }

    public LampLayout Lamps { get; set; } = new();
    public List<CarExtra> Extras { get; set; } = new();

    /// <summary>Driver's hip point in car coordinates (x right, y up from the ground, z forward).</summary>
    public float[] Seat { get; set; } = { -0.36f, 0.5f, 0f };

    /// <summary>Resolved shape: the style preset with this car's overrides on top.</summary>
    [JsonIgnore]
    public BodyShape Shape { get; set; } = new();

    [JsonIgnore]
    public Vector3 SeatPosition => Seat.Length >= 3 ? new Vector3(Seat[0], Seat[1], Seat[2]) : Vector3.Zero;

    [JsonIgnore]
    public Color PaintColor => Color.FromHex(Paint);
    [JsonIgnore]
    public Color Paint2Color => Paint2 != null ? Color.FromHex(Paint2) : PaintColor;
    [JsonIgnore]
    public Color TrimColor => Color.FromHex(Trim);
    [JsonIgnore]
    public Color RimColorValue => Color.FromHex(RimColor);

    public bool Has(CarExtra extra) => Extras.Contains(extra);

    /// <summary>A copy with another body colour.</summary>
    public CarDesign WithPaint(Color paint)
    {
        var copy = (CarDesign)MemberwiseClone();
        copy.Paint = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{paint.R:X2}{paint.G:X2}{paint.B:X2}");
        return copy;
    }

    /// <summary>Distance from the nose to the front axle.</summary>
    [JsonIgnore]
    public float FrontOverhang => Shape.FrontOverhang > 0 ? Shape.FrontOverhang : (Length - Wheelbase) * Shape.FrontOverhangShare;

    /// <summary>Z of the front axle (the car is centred on z = 0).</summary>
    [JsonIgnore]
    public float FrontAxleZ => Length / 2 - FrontOverhang;

    [JsonIgnore]
    public float RearAxleZ => FrontAxleZ - Wheelbase;

    /// <summary>Half distance between the left and right wheel centres of an axle.</summary>
    public float TrackHalf(bool front)
    {
        var w = front ? Wheels.Front : Wheels.Rear;
        return Width / 2 - w.Width / 2 - Shape.WheelInset;
    }
}
