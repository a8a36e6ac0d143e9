using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Pictures by id, loaded once from the content folder: textures from textures/ID.png and icons
/// from icons/NAME.png. An id that names no file draws as its plain shape, said once in the log.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly string contentFolder;
    private readonly Dictionary<string, Texture2D?> loaded = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, string contentFolder)
    {
        this.device = device;
        this.contentFolder = contentFolder;
    }

    public Texture2D? Get(string? id) => Load("textures", id);

    public Texture2D? Icon(string? name) => Load("icons", name);

    /// <summary>Serves <paramref name="picture"/> as the icon <paramref name="name"/> from now on; the cache owns it.</summary>
    public void AddIcon(string name, Texture2D picture)
    {
        string key = "icons/" + name;
        if (loaded.TryGetValue(key, out var old)) old?.Dispose();
        loaded[key] = picture;
    }

    /// <summary>Ids are plain names: nothing that could reach outside the content folder.</summary>
    public static bool IsPlainName(string id) =>
        id.Length > 0 && id.Length <= 100 && id.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0 && !id.Contains("..", StringComparison.Ordinal);

    private Texture2D? Load(string folder, string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        string key = folder + "/" + id;
        if (loaded.TryGetValue(key, out var t)) return t;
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
        loaded[key] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values) t?.Dispose();
        loaded.Clear();
    }
}
