namespace Zorblax.Game.Merge;

/// <summary>The guidance of the first two levels. Least version: it never holds the battle back.</summary>
public sealed class Tutorial : MonoBehaviour
{
    public bool in_tutorial;

    public void SetBtns(GameObject? btn_buy_human, GameObject? btn_not_huy_human, GameObject? btn_buy_animal, GameObject? btn_not_buy_animal) { }

    public void LoadLevel(int level_index) { }

    public void OnClickBuyHuman() { }

    public void OnClickBuyAnimal() { }

    public void OnMerge() => in_tutorial = false;

    public void OnMoveAlly() => in_tutorial = false;

    public bool CompleteTutorial() => !in_tutorial;
}
