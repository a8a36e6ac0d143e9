namespace Zorblax.Game.Merge;

// Placeholder bodies of the purchases so the board and level flow compile and run; the purchase
// code replaces this whole file (and implements UpdatePriceLabels here).
public sealed partial class LevelControl
{
    public void BuyAnimal() { }
    public void BuyBow() { }
    public void BuyAnimal2() { }
    public void BuyBow2() { }
    public void BuyAnimalGem(int index) { }
    public void BuyBowGem(int index) { }
    public void BuyAnimalByAds() { }
    public void BuyBowByAds() { }
    public void AddAllyInBattle() { }
    public void UpdateButtonBuy() { }
    public void deactiveIfAllPositionFilled() { }
}
