namespace Zorblax.Game.Runner;

/// <summary>
/// Lays the squad's soldiers out: a staggered block that widens as the squad grows, or the plain
/// rectangle of a backward map's finish. Slots are in the squad's local plane (x sideways, z ahead).
/// </summary>
public sealed class Run_Formation : MonoBehaviour
{
    public int maxCenter = 7;
    public float offset = 2f;
    public List<Run_Ally> _list = new();
    public int _curCol = 1;

    // Slots are computed into this buffer, so laying out a squad makes no garbage.
    private Vector3[] slots = new Vector3[64];

    public int GetCol() => _curCol;

    public void SetFormation(List<Run_Ally> list)
    {
        if (!ReferenceEquals(list, _list))
        {
            _list.Clear();
            _list.AddRange(list);
        }
        int n = _list.Count;
        if (n == 0) return;
        if (n == 1)
        {
            _curCol = 1;
            _list[0].SetMove(Vector3.zero);
            return;
        }
        if (n == 2)
        {
            _curCol = 2;
            _list[0].SetMove(new Vector3(-offset / 2f, 0f, 0f));
            _list[1].SetMove(new Vector3(offset / 2f, 0f, 0f));
            return;
        }
        var (row, col) = BlockFor(n, maxCenter);
        FormationSquad(row, col);
    }

    /// <summary>Rows and columns of the block for <paramref name="n"/> soldiers (3 or more).</summary>
    public static (int row, int col) BlockFor(int n, int maxCenter)
    {
        if (n <= 4) return (3, 2);
        int c = n / 3 + (n % 3 == 2 ? 2 : 1);
        return c > maxCenter ? (5, maxCenter) : (3, c);
    }

    public void FormationSquad(int row, int col)
    {
        _curCol = col;
        int placed = SquadSlots(row, col, offset, _list.Count, Buffer(row * col));
        for (int i = 0; i < placed; i++) _list[i].SetMove(slots[i]);
    }

    /// <summary>Fills <paramref name="into"/> with the block's slots in fill order; returns how many of <paramref name="n"/> got one.</summary>
    public static int SquadSlots(int row, int col, float offset, int n, Vector3[] into)
    {
        int k = 0;
        for (int i = 0; i < row && k < n; i++)
        {
            bool even = i % 2 == 0;
            float shift = col % 2 == 0 ? (even ? offset : offset / 2f) : (even ? offset / 2f : 0f);
            float z = offset * (i - row / 2);
            int inRow = even ? col - 1 : col;
            for (int j = 0; j < inRow && k < n; j++)
            {
                into[k++] = new Vector3(offset * (j - col / 2) + shift, 0f, z);
            }
        }
        return k;
    }

    public void FormationRectangle(List<Run_Ally> list)
    {
        int placed = RectangleSlots(list.Count, Buffer(50));
        for (int i = 0; i < placed; i++) list[i].SetMove(slots[i]);
    }

    /// <summary>The finish rectangle: rows of up to ten, 1.2 apart, five rows 0.8 apart at most.</summary>
    public static int RectangleSlots(int n, Vector3[] into)
    {
        int m = Math.Min(n, 10);
        if (m == 0) return 0;
        float b = m % 2 == 0 ? 0.6f : 0f;
        int k = 0;
        for (int i = 0; i < 5 && k < n; i++)
        {
            for (int j = 0; j < m && k < n; j++) into[k++] = new Vector3(b + (j - m / 2) * 1.2f, 0f, -0.8f * i);
        }
        return k;
    }

    public void SortFormation()
    {
        _list.Clear();
        foreach (var child in transform)
        {
            var a = child.GetComponent<Run_Ally>();
            if (a is not null) _list.Add(a);
        }
        SetFormation(_list);
    }

    private Vector3[] Buffer(int size)
    {
        if (slots.Length < size) slots = new Vector3[size];
        return slots;
    }
}
