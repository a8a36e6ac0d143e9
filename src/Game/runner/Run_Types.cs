using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>The animation state of a runner character, soldier or enemy.</summary>
public enum Run_StatePlayer
{
    None,
    Idle,
    Run,
    RunBack,
    Jump,
    Landing,
    Slip,
    Attack,
    Win,
    Die,
}

/// <summary>The operation of a gate.</summary>
public enum Calculator
{
    Addition,
    Subtraction,
    Multiplication,
    Division,
}

/// <summary>A turn of the runner camera.</summary>
public enum CameraType
{
    Up,
    Down,
    Forward,
    Back,
}

/// <summary>The runner's sounds, each a clip of the sound player.</summary>
public enum RunSound
{
    start_level,
    runAllyDie,
    explosive,
    obsBreak,
    objSwitch,
    collect_coin,
}

/// <summary>Plays the runner's sounds on the sound player, when there is one.</summary>
internal static class RunSounds
{
    public static void Play(RunSound s, float volume)
    {
        var sound = SoundControl.instance;
        if (sound is null || !sound) return;
        sound.PlayShot(s switch
        {
            RunSound.start_level => sound.start_level,
            RunSound.runAllyDie => sound.runAllyDie,
            RunSound.explosive => sound.explosive,
            RunSound.obsBreak => sound.obsBreak,
            RunSound.objSwitch => sound.objSwitch,
            _ => sound.collect_coin,
        }, volume);
    }
}
