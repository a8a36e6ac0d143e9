// The smallest program found that ends under Wine the way the Windows build did before its
// publish profile turned dynamic code off:
//   Fatal error. Internal CLR error. (0x80131506)
//     at System.Reflection.Emit.DynamicResolver+DestroyScout.Finalize()
// Each round gives System.Text.Json fresh options, so it emits fresh accessors (dynamic methods),
// and the collections free the old ones. None of the game's code is involved.
//
//   dotnet publish tools/WineJsonRepro -c Release -r win-x64 --self-contained -o out/wine-repro
//   WINEPREFIX=$(mktemp -d) WINEDEBUG=-all wine64 out/wine-repro/WineJsonRepro.exe      # exit 2, the error above
//   ... DOTNET_EnableWriteXorExecute=0 wine64 out/wine-repro/WineJsonRepro.exe          # exit 0
//   dotnet run --project tools/WineJsonRepro                                            # exit 0 on Linux
using System.Text.Json;

int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
long length = 0;
for (int i = 0; i < rounds; i++)
{
    length += JsonSerializer.Serialize(new Point { X = i, Y = 2 }, new JsonSerializerOptions()).Length;
    GC.Collect();
    GC.WaitForPendingFinalizers();
}
Console.WriteLine($"{rounds} rounds, {length} characters");

public sealed class Point
{
    public int X { get; set; }
    public int Y { get; set; }
}
