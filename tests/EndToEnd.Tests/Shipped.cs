using Zorblax.Game.Content;
using Zorblax.Game.Scenes;

namespace Zorblax.EndToEnd.Tests;

/// <summary>The shipped content, loaded once for the test run as the host loads it before boot.</summary>
public static class Shipped
{
    private static readonly Lazy<ShippedContent> content = new(() => ShippedContent.Load(EngineServices.ContentPath));

    public static ShippedContent Content => content.Value;

    public static GameContent Game => Content.Game;

    /// <summary>The content without runner tracks: each level starts on the board.</summary>
    public static ShippedContent WithoutRuns => withoutRuns.Value;

    private static readonly Lazy<ShippedContent> withoutRuns = new(() => Content.WithoutRuns());
}
