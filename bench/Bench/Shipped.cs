using Zorblax.Engine.Services;
using Zorblax.Game.Scenes;

namespace Zorblax.Bench;

/// <summary>The shipped content, loaded once, as the host loads it before boot.</summary>
internal static class Shipped
{
    private static readonly Lazy<ShippedContent> content = new(() => ShippedContent.Load(EngineServices.ContentPath));

    public static ShippedContent Content => content.Value;
}
