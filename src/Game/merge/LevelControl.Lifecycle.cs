using System.Collections;
using Zorblax.Game.Battle;

namespace Zorblax.Game.Merge;

// Level lifecycle: start-up, loading, the battle's start and its result.
public sealed partial class LevelControl
{
    public void LoadLevel(int level) { }

    public void GoBonusLevel() { }

    public void ClearLevel() { }

    public void StartBattle() { }

    public void AddAlly(Ally ally) => allies.Add(ally);

    public void AddEnemy(Enemy enemy) => enemies.Add(enemy);

    public void RemoveAlly(Ally ally, bool isDead) { }

    public void RemoveEnemy(Enemy enemy, bool isDead) { }

    public IEnumerator IEPanCamera(Ally ally, bool showNewLevel, int newLevel)
    {
        yield break;
    }

    public IEnumerator IEShowWin()
    {
        yield break;
    }

    public IEnumerator IEShowLose()
    {
        yield break;
    }
}
