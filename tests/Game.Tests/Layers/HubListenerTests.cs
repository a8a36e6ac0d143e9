using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using Zorblax.Game.Foundation;
using Zorblax.Tools.LayerMap;

namespace Zorblax.Game.Tests.Layers;

/// <summary>
/// The hub hears the news of the layers below in one file: every scene-event listener that code of
/// the ui folder adds is added in ui/HubSubscriptions.cs. Where a call sits comes from the game's
/// debug symbols.
/// </summary>
public class HubListenerTests
{
    private static readonly Assembly Game = typeof(PrefData).Assembly;

    [Fact]
    public void Every_scene_event_the_hub_listens_to_is_listened_to_in_its_subscriptions_file()
    {
        var places = ListenerPlaces(Game, "Zorblax.Game.UI");
        Assert.Contains(places, p => p.File == "ui/HubSubscriptions.cs");
        var elsewhere = places.Where(p => p.File != "ui/HubSubscriptions.cs").Select(p => $"{p.File}: {p.Method}").ToList();
        Assert.True(elsewhere.Count == 0, "the ui folder listens to scene events outside ui/HubSubscriptions.cs:\n" + string.Join("\n", elsewhere));
    }

    /// <summary>Each method under <paramref name="ns"/> that calls a scene event's <c>Listen</c>, with its file from src/Game.</summary>
    private static List<(string File, string Method)> ListenerPlaces(Assembly assembly, string ns)
    {
        using var symbols = File.OpenRead(Path.ChangeExtension(assembly.Location, ".pdb"));
        using var provider = MetadataReaderProvider.FromPortablePdbStream(symbols);
        var pdb = provider.GetMetadataReader();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var places = new List<(string, string)>();
        foreach (var type in assembly.GetTypes().Where(t => t.Namespace == ns))
        {
            var methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all));
            foreach (var method in methods.Where(m => LayerGraph.Calls(m).Any(IsListen)))
                places.Add((FileOf(pdb, method), type.Name + "." + method.Name));
        }
        return places;
    }

    private static bool IsListen(MethodBase m) =>
        m.Name == "Listen" && m.DeclaringType is { } t
        && (t == typeof(SceneEvent) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneEvent<>));

    // The source file of a method, from the folder under src/Game, with forward slashes.
    private static string FileOf(MetadataReader pdb, MethodBase method)
    {
        var info = pdb.GetMethodDebugInformation(MetadataTokens.MethodDefinitionHandle(method.MetadataToken).ToDebugInformationHandle());
        var document = info.Document.IsNil ? info.GetSequencePoints().First().Document : info.Document;
        var path = pdb.GetString(pdb.GetDocument(document).Name).Replace('\\', '/');
        int at = path.LastIndexOf("/src/Game/", StringComparison.Ordinal);
        return at < 0 ? path : path[(at + "/src/Game/".Length)..];
    }
}
