using System.Runtime.CompilerServices;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>Asks before a unit dropped on the delete zone is removed.</summary>
public sealed partial class DeletePopup : Popup
{
    public List<Sprite> animals = new();
    public List<Sprite> humans = new();
    public Image? img_icon;
    public Ally? ally;

    public override void Show(object? data)
    {
        base.Show(data);
        ally = data as Ally;
        if (ally is null)
        {
            Hide();
            return;
        }
        var icons = ally.animalType == animal_type.human ? humans : animals;
        int e = (int)ally.evolution;
        if (img_icon is not null && e < icons.Count)
        {
            img_icon.sprite = icons[e];
            img_icon.SetNativeSize();
        }
    }

    public void Confirm()
    {
        // The unit may have gone back to its pool (a level load) while the popup was open.
        if (ally is not null && LevelControl.instance is not null && LevelControl.instance.allies.Contains(ally))
            LevelControl.instance.RemoveAlly(ally);
        ally = null;
        Hide();
    }
}
