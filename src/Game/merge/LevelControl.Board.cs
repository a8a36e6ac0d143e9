using Zorblax.Game.Battle;

namespace Zorblax.Game.Merge;

// Board operations: spawn, move, merge, remove and save.
public sealed partial class LevelControl
{
    public Ally SpawnAlly(Transform grid, evolution evolution, animal_type animalType, bool addToCached, bool startAtk, bool is_merge)
    {
        throw new NotImplementedException();
    }

    public List<Transform> GetGridAvailable() => new();

    public void SpawnMultipleAlly(animal_type type, evolution e, int count) { }

    public void Merge(Ally a1, Ally a2, animal_type animalType) { }

    public void MoveAllyToNewGrid(Transform oldGrid, Transform newGrid) { }

    public void RemoveAlly(Ally a1) { }

    public void AddTeam(Ally ally) { }

    public void SaveData(Ally ally) { }

    public void SaveAllyToPref(Ally ally)
    {
        AddTeam(ally);
        SaveData(ally);
    }
}
