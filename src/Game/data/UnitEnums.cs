#pragma warning disable CS8981 // the game's data names are lower case by design

namespace Zorblax.Game.Data;

/// <summary>A unit's level; the value indexes every per-level list. Players see value + 1.</summary>
public enum evolution
{
    e1 = 0,
    e2 = 1,
    e3 = 2,
    e4 = 3,
    e5 = 4,
    e6 = 5,
    e7 = 6,
    e8 = 7,
    e9 = 8,
    e10 = 9,
    e11 = 10,
    e12 = 11,
    e13 = 12,
    e14 = 13,
    e15 = 14,
}

/// <summary>A unit's family: animals fight in melee, humans shoot.</summary>
public enum animal_type
{
    animal = 0,
    human = 1,
}

/// <summary>The battle's result, set once per level.</summary>
public enum winstatus
{
    none = 0,
    win = 1,
    lose = 2,
}
