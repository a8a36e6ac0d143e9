/*
 * Describes one activated scene; SceneRegistry sets isLoaded after the build and clears it when
 * another scene takes over.
 */
namespace Zorblax.Engine.Scenes;

public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }

    public override string ToString() => $"{name} ({buildIndex})";
}
