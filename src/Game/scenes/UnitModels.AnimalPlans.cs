namespace Zorblax.Game.Scenes;

// The fifteen animal body plans, one per level, after the animals' names.
public sealed partial class UnitModels
{
    /// <summary>
    /// The body plan of each animal level, after its name: build, ears, tail and what it carries
    /// on its head and back. Sizes are before the level's scale. The biggest animals stand back on
    /// their cell by <c>standBack</c>, so the head stays over the cell and leaves the unit behind in view.
    /// </summary>
    private readonly record struct AnimalPlan(
        float length, float width, float bulk, float legLen, float legThick, float headSize, float snout, float neckUp,
        Ears ears, Tail tail, Horns horns, Back back, bool wings = false, bool trunk = false, bool beak = false, float standBack = 0f);

    private enum Ears { Round, Pointed, Tufted, Small, Flap, Swept }

    // Long tails hang back, spiked tails are carried raised over the back.
    private enum Tail { Thin, Bushy, Stub, None, Long, Spiked }

    private enum Horns { None, Sprout, Tusks, Curled, Fangs, NoseHorn, Mammoth, Crest, Crown, Dragon }

    private enum Back { None, Thorns, Plates, Wool, Embers, Stripes, Armour, Feathers, Ridge, Spines }

    private static readonly AnimalPlan[] AnimalPlans =
    {
        // Sprout Mouse: tiny and round, big round ears, a thin tail, a leaf on its head.
        new(0.55f, 0.55f, 0.85f, 0.3f, 0.16f, 1.05f, 0.55f, 0.05f, Ears.Round, Tail.Thin, Horns.Sprout, Back.None),
        // Brush Fox: slim, long snout, tall pointed ears, a big bushy tail.
        new(0.75f, 0.5f, 0.8f, 0.55f, 0.16f, 0.85f, 1.35f, 0.15f, Ears.Pointed, Tail.Bushy, Horns.None, Back.None),
        // Thornback Boar: a low barrel with tusks and thorns along the back.
        new(0.9f, 0.78f, 1.05f, 0.4f, 0.24f, 0.95f, 1.1f, -0.05f, Ears.Small, Tail.Stub, Horns.Tusks, Back.Thorns),
        // Marsh Lynx: a long-legged cat with tufted ears and a stub tail.
        new(0.8f, 0.55f, 0.85f, 0.72f, 0.17f, 0.85f, 0.6f, 0.22f, Ears.Tufted, Tail.Stub, Horns.None, Back.Stripes),
        // Stone Badger: wide and flat on short legs, stone plates on its back.
        new(0.85f, 0.9f, 0.8f, 0.32f, 0.26f, 0.9f, 0.9f, -0.08f, Ears.Small, Tail.Stub, Horns.None, Back.Plates),
        // Ridge Wolf: long legs, long muzzle, swept ears, a ridge of spikes, tail down.
        new(0.95f, 0.6f, 0.95f, 0.78f, 0.19f, 0.9f, 1.3f, 0.25f, Ears.Pointed, Tail.Long, Horns.None, Back.Ridge),
        // Horned Ram: woolly, with curled horns.
        new(0.9f, 0.75f, 1.05f, 0.6f, 0.2f, 0.9f, 0.75f, 0.2f, Ears.Swept, Tail.Stub, Horns.Curled, Back.Wool),
        // Ember Bear: big and heavy, small round ears, embers on its back.
        new(1.0f, 0.95f, 1.25f, 0.58f, 0.32f, 1.05f, 0.8f, 0.15f, Ears.Round, Tail.None, Horns.None, Back.Embers),
        // Frost Tiger: long and striped, sabre fangs, a long tail.
        new(1.15f, 0.72f, 1.0f, 0.7f, 0.25f, 1.0f, 0.7f, 0.2f, Ears.Small, Tail.Long, Horns.Fangs, Back.Stripes),
        // Iron Rhino: massive, a great nose horn, armour plates.
        new(1.15f, 0.95f, 1.2f, 0.55f, 0.34f, 1.05f, 1.15f, -0.02f, Ears.Small, Tail.Stub, Horns.NoseHorn, Back.Armour, standBack: 0.2f),
        // Storm Mammoth: huge and shaggy, a trunk, long tusks, flapping ears.
        new(1.15f, 1.0f, 1.35f, 0.72f, 0.36f, 1.2f, 0.7f, 0.3f, Ears.Flap, Tail.Stub, Horns.Mammoth, Back.Wool, trunk: true, standBack: 0.18f),
        // Obsidian Gryphon: an eagle's head and wings on a lion's body.
        new(1.0f, 0.7f, 0.95f, 0.68f, 0.22f, 0.95f, 0.5f, 0.45f, Ears.Swept, Tail.Long, Horns.Crest, Back.Feathers, wings: true, beak: true, standBack: 0.12f),
        // Thunder Wyvern: a long neck, horns, wings and a spiked tail.
        new(1.05f, 0.65f, 0.9f, 0.62f, 0.22f, 0.85f, 1.1f, 0.7f, Ears.Swept, Tail.Spiked, Horns.Dragon, Back.Spines, wings: true, standBack: 0.12f),
        // Ancient Behemoth: the heaviest, crowned with horns, spines all down its back.
        new(1.2f, 1.0f, 1.3f, 0.6f, 0.38f, 1.15f, 0.9f, 0.1f, Ears.Small, Tail.Spiked, Horns.Crown, Back.Spines, standBack: 0.28f),
        // Sun Dragon: a long neck, great wings, a crown of horns and a spiked tail.
        new(1.15f, 0.72f, 1.0f, 0.7f, 0.26f, 1.0f, 1.15f, 0.75f, Ears.Swept, Tail.Spiked, Horns.Dragon, Back.Ridge, wings: true, standBack: 0.25f),
    };

    /// <summary>The height of an animal's head before its level's scale.</summary>
    private static float AnimalHeight(int evolution) => 1.25f + 0.035f * Math.Min(evolution, 8) + 0.008f * Math.Max(0, evolution - 8);
}
