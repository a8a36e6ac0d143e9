using Zorblax.Engine.UI;
using Zorblax.Game.Battle;

namespace Zorblax.Game.Merge;

/// <summary>Asks before a unit dropped on the delete zone is removed.</summary>
public sealed class DeletePopup : MonoBehaviour
{
    public static DeletePopup? instance;
    public List<Sprite> animals = new();
    public List<Sprite> humans = new();
    public Image? img_icon;
    public Ally? ally;

    public void Show(object? data) { }

    public void Confirm() { }
}
