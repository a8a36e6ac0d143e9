namespace Zorblax.App;

public static class MultiSampling
{
    /// <summary>ZORBLAX_MULTISAMPLING=0 turns smoothing off; otherwise it is asked for and dropped if the device refuses.</summary>
    public static bool Allowed() => Environment.GetEnvironmentVariable("ZORBLAX_MULTISAMPLING") != "0";
}
