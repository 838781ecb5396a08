/*
 * Checks which physics values a body style gets and how CarTuning turns a style's row into values
 * for one car. The shipped table is read through CarPhysicsTable.Default, while the parser's error
 * handling is tried on small tables that Rows writes as text. No engine frames are involved, so
 * there is no reset and no shared collection.
 */
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Tests.Garage;

/// <summary>The per-body-style physics rows in data/cars/physics.json and the tuning a car gets from them.</summary>
public sealed class CarPhysicsTableTests
{
    [Theory]
    [InlineData(BodyStyle.CityCar, 950f, 3.6f, DriveTrain.FrontWheelDrive, 1.6f)]
    [InlineData(BodyStyle.Supercar, 1450f, 4.5f, DriveTrain.AllWheelDrive, 2.2f)]
    [InlineData(BodyStyle.Truck, 7000f, 7.5f, DriveTrain.RearWheelDrive, 0f)]
    public void The_shipped_table_holds_every_style(BodyStyle style, float mass, float length, DriveTrain drive, float downforce)
    {
        var row = CarPhysicsTable.Default.For(style);
        Assert.Equal((mass, length, drive, downforce), (row.Mass, row.ReferenceLength, row.DriveTrain, row.Downforce));
        // Walks the enum itself, so a newly added BodyStyle fails here until it has a row.
        foreach (var s in Enum.GetValues<BodyStyle>()) Assert.True(CarPhysicsTable.Default.For(s).Mass > 0);
    }

    [Theory]
    [InlineData("KAMAZ431")]
    [InlineData("Golf")]
    public void A_car_takes_its_styles_row(string car)
    {
        var design = CarModelCatalog.Default.Get(car);
        var row = CarPhysicsTable.Default.For(design.Style);
        var tuning = CarTuning.For(design);
        Assert.Equal(row.DriveTrain, tuning.DriveTrain);
        Assert.Equal(row.Downforce, tuning.Downforce);
        // Mass may differ from car to car within a style, unlike drive and downforce: a row of
        // 7000 allows 5950 to 8750.
        Assert.InRange(tuning.Mass, row.Mass * 0.85f, row.Mass * 1.25f);
    }

    /// <summary>
    /// Writes one valid row per style, with the first letter lowered (CityCar becomes cityCar), so
    /// skip must be given in that form. The extra text is pasted in unchanged after the last row
    /// and has to bring its own leading comma.
    /// </summary>
    private static string Rows(string extra = "", string skip = "") =>
        "{ \"styles\": {" + string.Join(",", Enum.GetValues<BodyStyle>()
            .Select(s => char.ToLowerInvariant(s.ToString()[0]) + s.ToString()[1..])
            .Where(k => k != skip)
            .Select(k => $"\"{k}\": {{ \"mass\": 1000, \"referenceLength\": 4, \"driveTrain\": \"rearWheelDrive\", \"downforce\": 1 }}")) + extra + "} }";

    /// <summary>
    /// The two van cases skip the good van row and add a bad one, so the table still has a single
    /// van and the bad field is the one thing wrong.
    /// </summary>
    [Theory]
    [InlineData("missing style", "", "truck", "no row for the body style \"truck\"")]
    [InlineData("unknown style", ", \"hovercraft\": { \"mass\": 900, \"referenceLength\": 4 }", "", "\"hovercraft\" is not a body style")]
    [InlineData("negative mass", ", \"van\": { \"mass\": -3, \"referenceLength\": 4 }", "van", "body style \"van\": mass")]
    [InlineData("unknown field", ", \"van\": { \"mass\": 900, \"referenceLength\": 4, \"colour\": 1 }", "van", "colour")]
    public void A_bad_table_names_the_file_and_what_is_wrong(string name, string extra, string skip, string expected)
    {
        var ex = Assert.Throws<InvalidDataException>(() => CarPhysicsTable.Parse(Rows(extra, skip), "physics.json"));
        Assert.StartsWith("physics.json: ", ex.Message);
        Assert.True(ex.Message.Contains(expected, StringComparison.Ordinal), $"{name}: {ex.Message}");
    }

    [Fact]
    public void A_good_table_parses()
    {
        var table = CarPhysicsTable.Parse(Rows());
        Assert.Equal(1000f, table.For(BodyStyle.Van).Mass);
        // Text cut off halfway must also surface as InvalidDataException: Assert.Throws wants that
        // exact type, so a JSON parser exception let through would fail.
        Assert.Throws<InvalidDataException>(() => CarPhysicsTable.Parse("{ \"styles\": [1, 2", "broken.json"));
    }
}
