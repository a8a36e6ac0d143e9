using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Pictures by id, loaded once from the content folder: textures from textures/ID.png and icons
/// from icons/NAME.png. An id that names no file draws as its plain shape, said once in the log.
/// Icons drawn from models are also kept at the sizes they show (see <see cref="IconSizes{T}"/>).
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly string contentFolder;
    // One table a folder, by id: a look-up builds no key string (icons are looked up every frame).
    private readonly Dictionary<string, Texture2D?> loadedTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> loadedIcons = new(StringComparer.Ordinal);
    private readonly IconSizes<Texture2D> iconSizes = new();

    public TextureCache(GraphicsDevice device, string contentFolder)
    {
        this.device = device;
        this.contentFolder = contentFolder;
    }

    public Texture2D? Get(string? id) => Load("textures", loadedTextures, id);

    public Texture2D? Icon(string? name) => Load("icons", loadedIcons, name);

    /// <summary>
    /// The icon <paramref name="name"/> shown <paramref name="shownPixels"/> wide: a model's icon
    /// drawn at that size once it keeps it, until then the nearest drawn; a file's icon as it is.
    /// </summary>
    public Texture2D? Icon(string? name, float shownPixels)
    {
        if (name is null || !ModelIcons.IsRegistered(name)) return Icon(name);
        return iconSizes.Picture(name, IconSizes<Texture2D>.Pixels(shownPixels)) ?? Icon(name);
    }

    /// <summary>The icons to draw at the size they show: names and sizes kept steady for a few frames.</summary>
    public IconSizes<Texture2D> IconSizes => iconSizes;

    /// <summary>Serves <paramref name="picture"/> as the icon <paramref name="name"/> from now on; the cache owns it.</summary>
    public void AddIcon(string name, Texture2D picture)
    {
        if (loadedIcons.TryGetValue(name, out var old)) old?.Dispose();
        loadedIcons[name] = picture;
    }

    /// <summary>Ids are plain names: nothing that could reach outside the content folder.</summary>
    public static bool IsPlainName(string id) =>
        id.Length > 0 && id.Length <= 100 && id.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0 && !id.Contains("..", StringComparison.Ordinal);

    private Texture2D? Load(string folder, Dictionary<string, Texture2D?> loaded, string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (loaded.TryGetValue(id, out var t)) return t;
        t = null;
        if (!IsPlainName(id))
        {
            EngineServices.Logger.Log(LogLevel.Warning, $"picture id '{id}' is not a plain name; drawing its shape");
        }
        else
        {
            string path = Path.Combine(contentFolder, folder, id + ".png");
            if (File.Exists(path))
            {
                try
                {
                    using var stream = File.OpenRead(path);
                    t = Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
                {
                    EngineServices.Logger.Log(LogLevel.Warning, $"cannot read {path}: {e.Message}");
                }
            }
            else
            {
                EngineServices.Logger.Log(LogLevel.Info, $"no picture {folder}/{id}.png; drawing its shape");
            }
        }
        loaded[id] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in loadedTextures.Values) t?.Dispose();
        foreach (var t in loadedIcons.Values) t?.Dispose();
        iconSizes.Clear();
        loadedTextures.Clear();
        loadedIcons.Clear();
    }
}
