namespace Zorblax.App;

/// <summary>The application icon, built into the executable from Icon.png.</summary>
public static class AppIcon
{
    public const string ResourceName = "Zorblax.Icon.png";

    public static byte[]? Read()
    {
        using Stream? stream = typeof(AppIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
