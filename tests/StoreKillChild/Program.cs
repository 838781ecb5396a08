using System.Globalization;

namespace CrumpleZone.StoreKillChild;

/// <summary>
/// Writes to a settings store in a loop until it is killed, printing one line after every write has returned:
/// "ok ROUND I end". The store test kills it at random moments and checks that every reported write survived.
/// Usage: CrumpleZone.StoreKillChild FOLDER ROUND
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) return 2;
        var folder = args[0];
        var round = int.Parse(args[1], CultureInfo.InvariantCulture);
        var store = KeyValueStore.Open(folder);
        var output = Console.Out;
        output.WriteLine("ready");
        output.Flush();
        for (var i = 0; ; i++)
        {
            var r = round.ToString(CultureInfo.InvariantCulture);
            var n = i.ToString(CultureInfo.InvariantCulture);
            switch (i % 3)
            {
                case 0:
                    store.SetInt($"r{r}_i{n}", i);
                    break;
                case 1:
                    store.SetFloat($"r{r}_f{n}", i + 0.25f);
                    break;
                default:
                    store.SetString($"r{r}_s{n}", "text " + n);
                    break;
            }
            // One key overwritten again and again: its last reported value must be there after a kill.
            store.SetInt($"last_{r}", i);
            output.WriteLine($"ok {r} {n} end");
            output.Flush();
        }
    }
}
