using Zorblax.Engine.Core;

namespace Zorblax.Game.Foundation;

/// <summary>Keeps its object alive across scene loads; nothing else.</summary>
public sealed class InitScene : MonoBehaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
