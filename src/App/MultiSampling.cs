using Zorblax.Engine.Desktop;

namespace Zorblax.App;

public static class MultiSampling
{
    /// <summary>
    /// ZORBLAX_MULTISAMPLING=0 turns edge smoothing off and =1 keeps it on a software renderer too;
    /// otherwise it is on wherever a graphics card draws the pixels.
    /// </summary>
    public static SmoothingChoice Choice() => Environment.GetEnvironmentVariable("ZORBLAX_MULTISAMPLING") switch
    {
        "0" => SmoothingChoice.Off,
        "1" => SmoothingChoice.On,
        _ => SmoothingChoice.Auto,
    };
}
