using Zorblax.Tools.LayerMap;

var game = typeof(Zorblax.Game.Foundation.PrefData).Assembly;
foreach (var f in LayerGraph.Upward(game))
    Console.WriteLine(f);
