using System.Diagnostics;
using System.Globalization;

namespace CrumpleZone.Bench;

/// <summary>
/// The physics layer against the bare Jitter2 world with the same car-like bodies, measured side by side in one
/// process: blocks of steps of each in turn (layer, bare, layer, bare...), so both meet the same machine load; the
/// figure per car count is the ratio of the two fastest blocks, and the median ratio of neighbouring blocks.
/// <code>dotnet run -c Release --project bench/Game.Bench -- layer-vs-bare [blocks] [steps per block]</code>
/// </summary>
public static class LayerVersusBare
{
    public static void Run(string[] args)
    {
        var blocks = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 12;
        var steps = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300;
        Console.WriteLine($"layer against bare Jitter2, {blocks} alternating blocks of {steps} steps each (µs per step)");
        Console.WriteLine("cars wheels   layer(min) bare(min) ratio(min) ratio(median)");
        foreach (var wheels in new[] { CarWheels.Rays, CarWheels.Spheres })
        {
            foreach (var cars in new[] { 1, 10, 30 })
            {
                Engine.Reset();
                CarLikeSetup.BuildLayerArena(cars, wheels);
                using var bare = new BareArena(cars, wheels);
                for (var i = 0; i < 200; i++)
                {
                    Engine.Frame(Time.FixedDeltaTime);
                    bare.Step();
                }
                var layerTimes = new List<double>();
                var bareTimes = new List<double>();
                var ratios = new List<double>();
                for (var b = 0; b < blocks; b++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    for (var i = 0; i < steps; i++) Engine.Frame(Time.FixedDeltaTime);
                    var layer = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / steps;
                    t0 = Stopwatch.GetTimestamp();
                    for (var i = 0; i < steps; i++) bare.Step();
                    var bareUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / steps;
                    layerTimes.Add(layer);
                    bareTimes.Add(bareUs);
                    ratios.Add(layer / bareUs);
                }
                ratios.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{cars,4} {wheels,-8} {layerTimes.Min(),10:0.0} {bareTimes.Min(),9:0.0} {layerTimes.Min() / bareTimes.Min(),10:0.00} {ratios[ratios.Count / 2],13:0.00}"));
            }
        }
        Engine.Reset();
    }
}
