namespace Zorblax.App;

public static class HeadlessScreenshot
{
    public static void CheckAvailable() =>
        throw new StartupException("--screenshot with --headless is not available yet");

    public static void Save(string path) => CheckAvailable();
}
