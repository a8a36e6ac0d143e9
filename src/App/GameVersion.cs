using System.Reflection;

namespace Zorblax.App;

/// <summary>The game's version, as the build stamps it from the repository's one setting.</summary>
public static class GameVersion
{
    public static string Current { get; } = Read();

    public static string Title => "Zorblax " + Current;

    private static string Read()
    {
        string? text = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // The SDK appends "+<commit>" to the informational version; players see the plain number.
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
