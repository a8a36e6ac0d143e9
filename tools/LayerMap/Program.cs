using Zorblax.Tools.LayerMap;

// Lists the uses between the folders of src/Game; with --svg or --dot it draws them.
//   dotnet run --project tools/LayerMap [-- --svg docs/layers.svg] [--dot docs/layers.dot]
var game = typeof(Zorblax.Game.Foundation.PrefData).Assembly;
var edges = LayerGraph.Edges(game);
var upward = LayerGraph.Upward(game);

string? svg = null, dot = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends a flag without a file name to the usage text. If a flag is repeated, the
        // last file wins.
        case "--svg" when i + 1 < args.Length: svg = args[++i]; break;
        case "--dot" when i + 1 < args.Length: dot = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: LayerMap [--svg FILE] [--dot FILE]");
            return 2;
    }
}

foreach (var ((from, to), uses) in edges)
    Console.WriteLine($"{from} -> {to}: {LayerDrawing.Used(uses)} type{(LayerDrawing.Used(uses) == 1 ? "" : "s")}");
foreach (var fault in upward)
    Console.Error.WriteLine("error: upward use: " + fault);

if (svg is not null) File.WriteAllText(svg, LayerDrawing.Svg(edges.Keys));
if (dot is not null) File.WriteAllText(dot, LayerDrawing.Dot(edges.Keys));
return upward.Count == 0 ? 0 : 1;
