namespace Zorblax.Game.Runner;

/// <summary>A placement under a parent: local position and rotation angles in degrees.</summary>
[Serializable]
public class PosAngleObj
{
    public Vector3 localPos;
    public Vector3 localAngle;
}

/// <summary>A placement with a meaning: a character (Addition a soldier, Subtraction an enemy) or a gate.</summary>
[Serializable]
public sealed class InforObject : PosAngleObj
{
    public Calculator calculator;
    public int count;
}

/// <summary>What a runner map places on its track: soldiers, enemies, gates, keys and fences.</summary>
[Serializable]
public sealed class Run_DataMap
{
    public string name = "";
    public bool forward = true;
    public List<InforObject> localObjOnMap = new();
    public List<InforObject> boards = new();
    public List<PosAngleObj> keys = new();
    public List<PosAngleObj> fences = new();
}
