/*
 * Holds the compiled game to its layer order by reading assemblies through LayerGraph and
 * comparing the folder uses it finds with the layer table and with the drawings kept in docs. The
 * scan is itself proved on the Low and High fixture in the test assembly, and the comparison of
 * drawings on a few arcs made by hand. One test leaves folders aside and walks the references from
 * assembly to assembly instead. The tests change nothing and share only the game's assembly, found
 * through PrefData.
 */
using Zorblax.Game.Foundation;
using Zorblax.Tools.LayerMap;

namespace Zorblax.Game.Tests.Layers;

/// <summary>The folders of src/Game are one-way layers; a use that points up fails here with its types.</summary>
public class LayerTests
{
    private static readonly System.Reflection.Assembly Game = typeof(PrefData).Assembly;

    [Fact]
    public void NoFolderUsesAHigherLayer()
    {
        var faults = LayerGraph.Upward(Game);
        Assert.True(faults.Count == 0, "uses that point up the layers:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void EveryFolderHasALayer()
    {
        // A negative layer marks a folder that the layer table does not place, so a new folder
        // fails here until it is given a layer.
        var missing = LayerGraph.Folders(Game).Where(f => LayerGraph.LayerOf(f) < 0).ToList();
        Assert.True(missing.Count == 0, "folders without a layer: " + string.Join(", ", missing));
    }

    [Fact]
    public void TheLevelsCycleSitsBetweenTheRunnerAndTheRewardsAndTheScreensAskIt()
    {
        int flow = LayerGraph.LayerOf("Flow");
        Assert.True(flow > LayerGraph.LayerOf("Runner") && flow > LayerGraph.LayerOf("Merge"));
        Assert.True(flow < LayerGraph.LayerOf("Rewards") && flow < LayerGraph.LayerOf("UI"));
        var edges = LayerGraph.Edges(Game);
        // The result popup, the bonus offer and the hub hand the cycle its steps; it drives the board and the run.
        Assert.Contains(("UI", "Flow"), edges.Keys);
        Assert.Contains(("Rewards", "Flow"), edges.Keys);
        Assert.Contains(("Flow", "Merge"), edges.Keys);
        Assert.Contains(("Flow", "Runner"), edges.Keys);
    }

    [Fact]
    public void TheScanSeesUsesInBodiesLambdasAndIterators()
    {
        // The root is cut off to get the folder names, so the fixture's folders are plain Low and
        // High, while the users' type names stay whole.
        const string root = "Zorblax.Game.Tests.Layers.Fixture.";
        var edges = LayerGraph.Edges(typeof(LayerTests).Assembly, root);
        var from = edges.Where(e => e.Key.From == "Low").Select(e => e.Key.To).ToList();
        Assert.Equal(["High"], from);
        // The calls in the lambda and the iterator run in nested classes, yet FromType has to give
        // the class that wrote them, so three plain names are expected.
        var users = edges[("Low", "High")].Select(u => u.FromType).Distinct().OrderBy(n => n).ToList();
        Assert.Equal([root + "Low.InBody", root + "Low.InIterator", root + "Low.InLambda"], users);

        // Layers are listed from the lowest up. With Low beneath High the three uses point up and
        // give three faults; with the order turned round the same uses point down and none is
        // left.
        string[][] order = [["Low"], ["High"]];
        Assert.Equal(3, LayerGraph.Upward(typeof(LayerTests).Assembly, order, root).Count);
        Assert.Empty(LayerGraph.Upward(typeof(LayerTests).Assembly, [["High"], ["Low"]], root));
    }

    // The window's library stays in Engine.Desktop and the App: the game, and the engine, platform and
    // analytics it builds on, compile without it.
    [Fact]
    public void The_game_and_the_projects_under_it_reference_no_MonoGame_assembly()
    {
        // Maps each referenced assembly to the first one found referencing it. The map gives the
        // failure its text and also stops the walk from taking an assembly twice.
        var seen = new Dictionary<string, string>();
        var queue = new Queue<System.Reflection.Assembly>([Game]);
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                if (name.Name is null || !seen.TryAdd(name.Name, assembly.GetName().Name!)) continue;
                // Only the Zorblax assemblies are loaded and followed; the others are noted by
                // name, and their own references are not looked at.
                if (name.Name.StartsWith("Zorblax.", StringComparison.Ordinal)) queue.Enqueue(System.Reflection.Assembly.Load(name));
            }
        }
        var window = seen.Where(r => r.Key.Contains("MonoGame", StringComparison.OrdinalIgnoreCase) || r.Key.StartsWith("Microsoft.Xna", StringComparison.Ordinal))
            .Select(r => $"{r.Value} references {r.Key}").ToList();
        // Had the walk stopped early, no window library would turn up and the next check would
        // pass without having looked.
        Assert.True(seen.ContainsKey("Zorblax.Engine"), "the scan did not reach the engine");
        Assert.True(window.Count == 0, string.Join("\n", window));
    }

    private const string Redraw = "dotnet run --project tools/LayerMap -- --svg docs/layers.svg --dot docs/layers.dot";

    [Fact]
    public void The_layer_map_in_docs_is_the_one_the_compiled_game_draws()
    {
        var arcs = LayerGraph.Edges(Game).Keys;
        var faults = LayerDrawing.Differences(File.ReadAllText(Repository.FileAt("docs/layers.dot")), arcs);
        Assert.True(faults.Count == 0, $"docs/layers.dot differs from the compiled game; redraw it with `{Redraw}`:\n" + string.Join("\n", faults));
        // The SVG has to match character for character, so line endings are evened out first: a
        // checkout may hold them as CRLF.
        var svg = File.ReadAllText(Repository.FileAt("docs/layers.svg")).ReplaceLineEndings("\n");
        Assert.True(svg == LayerDrawing.Svg(arcs), $"docs/layers.svg is not the drawing of the compiled game; redraw it with `{Redraw}`");
    }

    [Fact]
    public void A_drawn_map_that_differs_names_each_arc_on_one_side_only_and_the_layers()
    {
        // Between the drawing and the game the arc high to low stays, high to mid goes, mid to low
        // is new and a Mid layer appears. Only the differences may be named, not the arc both
        // share.
        string[][] drawn = [["Low"], ["High"]], game = [["Low"], ["Mid"], ["High"]];
        var dot = LayerDrawing.Dot([("High", "Low"), ("High", "Mid")], drawn);
        Assert.Empty(LayerDrawing.Differences(dot, [("High", "Mid"), ("High", "Low")], drawn));

        Assert.Equal(
        [
            "arc mid -> low is in the game but not in the drawing",
            "arc high -> mid is in the drawing but not in the game",
            "layers from the top: the drawing has [high] [low], the game [high] [mid] [low]",
        ], LayerDrawing.Differences(dot, [("High", "Low"), ("Mid", "Low")], game));
    }
}
