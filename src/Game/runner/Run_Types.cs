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

/// <summary>The runner's sounds; the scene maps each to a clip of the sound player.</summary>
public enum RunSound
{
    start_level,
    runAllyDie,
    explosive,
    obsBreak,
    objSwitch,
    collect_coin,
}
