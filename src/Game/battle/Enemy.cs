using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

/// <summary>
/// An enemy unit. Least version so that the board compiles; the battle code replaces this file.
/// </summary>
public class Enemy : MonoBehaviour
{
    public animal_type animalType;
    public evolution evolution;
    public int hp = 10;
    public int curhp;
    public int damage = 1;
    public bool dead;
    public bool start_attack;
    public bool win;

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data)
    {
        hp = data.hp;
        curhp = hp;
        damage = data.damage;
        dead = start_attack = win = false;
        LevelControl.instance?.AddEnemy(this);
    }

    public void StartAttack()
    {
        start_attack = true;
        curhp = hp;
    }

    public void Victory() => win = true;

    public void TakeDamage(int damage, bool byArrow)
    {
    }
}
