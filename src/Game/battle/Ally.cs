using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

/// <summary>
/// A player unit. Least version so that the board compiles; the battle code replaces this file.
/// </summary>
public class Ally : MonoBehaviour
{
    public static Ally? current;

    public animal_type animalType;
    public evolution evolution;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public float attack_dur = 1f;
    public float move_speed;
    public bool dead;
    public bool start_attack;
    public bool attacking;
    public bool win;
    public Transform? grid;

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data, bool is_merge, bool fromBtnBuy)
    {
        (hp, damage, attack_dur, move_speed) = data;
        dead = start_attack = attacking = win = false;
        LevelControl.instance?.AddAlly(this);
    }

    public void StartAttack()
    {
        dead = false;
        start_attack = true;
        curhp = hp;
    }

    public void Victory() => win = true;

    public void StartSpecialAppear()
    {
    }

    public void EndSpecialAppear()
    {
    }

    public void PlayAnimFlyDown()
    {
    }

    public void TakeDamage(int damage, bool byArrow)
    {
    }

    public void OnMouseDown()
    {
        if (LevelBonus.instance || start_attack || Foundation.Utils.IsPointerOverUIElement()) return;
        if (current is not null && grid is not null) current.transform.position = grid.position;
        current = this;
    }

    public void OnMouseEnter()
    {
    }
}
