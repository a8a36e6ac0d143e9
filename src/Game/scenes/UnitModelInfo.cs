namespace Zorblax.Game.Scenes;

/// <summary>What a unit template of one family, level and side looks like and can do.</summary>
public readonly record struct UnitModelInfo(int family, int evolution, bool enemy)
{
    public const int Animal = 0;
    public const int Human = 1;
    public const int Levels = 15;

    /// <summary>The e7 units wear an aura.</summary>
    public const int AuraEvolution = 6;

    /// <summary>Every three levels the model moves up one material tier.</summary>
    public int tier => evolution / 3;

    public UnitMaterialTier materialTier => (UnitMaterialTier)tier;

    /// <summary>Model scale: 1.0 at e1 growing gently to 1.8 at e15.</summary>
    public float scale => ScaleOf(evolution);

    public bool isHuman => family == Human;

    public bool hasAura => evolution == AuraEvolution;

    /// <summary>The top three human levels fire a laser from a glowing staff in place of arrows.</summary>
    public bool isLaser => family == Human && evolution >= 12;

    /// <summary>Animals from e10 up grow stretchable claw arms.</summary>
    public bool hasLongHand => family == Animal && evolution >= 9;

    /// <summary>Humans without a laser carry a bow and their own arrows.</summary>
    public bool hasArrows => family == Human && !isLaser;

    public static float ScaleOf(int evolution)
    {
        float k = Math.Clamp(evolution, 0, Levels - 1) / (float)(Levels - 1);
        // Slightly faster growth early so neighbouring low levels differ visibly.
        return 1f + 0.61f * (0.85f * k + 0.15f * MathF.Sqrt(k));
    }
}

public enum UnitMaterialTier
{
    Plain = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
    Crystal = 4,
}
