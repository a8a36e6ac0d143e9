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
        const string root = "Zorblax.Game.Tests.Layers.Fixture.";
        var edges = LayerGraph.Edges(typeof(LayerTests).Assembly, root);
        var from = edges.Where(e => e.Key.From == "Low").Select(e => e.Key.To).ToList();
        Assert.Equal(["High"], from);
        var users = edges[("Low", "High")].Select(u => u.FromType).Distinct().OrderBy(n => n).ToList();
        Assert.Equal([root + "Low.InBody", root + "Low.InIterator", root + "Low.InLambda"], users);

        string[][] order = [["Low"], ["High"]];
        Assert.Equal(3, LayerGraph.Upward(typeof(LayerTests).Assembly, order, root).Count);
        Assert.Empty(LayerGraph.Upward(typeof(LayerTests).Assembly, [["High"], ["Low"]], root));
    }
}
