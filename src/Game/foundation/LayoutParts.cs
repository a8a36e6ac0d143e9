namespace Zorblax.Game.Foundation;

/// <summary>
/// Finds the parts a layout builder made, by their names. A missing part is a fault of the layout,
/// not of the player's progress: it fails at once, naming the owner (a popup, a button, a unit)
/// and the part, instead of showing or hiding whatever now sits at that place.
/// </summary>
public static class LayoutParts
{
    /// <summary>The part at <paramref name="path"/> under <paramref name="parent"/> ("on", "content/coin").</summary>
    public static Transform Part(Transform parent, string path, string owner) =>
        parent.Find(path) ?? throw new InvalidOperationException($"{owner}: the layout has no part \"{path}\" under \"{parent.name}\"");

    /// <summary>The component <typeparamref name="T"/> of the part at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    public static T Part<T>(Transform parent, string path, string owner) where T : Component =>
        Part(parent, path, owner).GetComponent<T>()
        ?? throw new InvalidOperationException($"{owner}: the part \"{path}\" under \"{parent.name}\" has no {typeof(T).Name}");

    /// <summary>The part at <paramref name="path"/> under <paramref name="parent"/>, for the component that owns the layout.</summary>
    public static Transform Part(this Component owner, Transform parent, string path) => Part(parent, path, Owner(owner));

    /// <summary>The component <typeparamref name="T"/> of a part, for the component that owns the layout.</summary>
    public static T Part<T>(this Component owner, Transform parent, string path) where T : Component => Part<T>(parent, path, Owner(owner));

    private static string Owner(Component owner) =>
        owner.GetType().Name == owner.gameObject.name ? owner.GetType().Name : $"{owner.GetType().Name} \"{owner.gameObject.name}\"";
}
