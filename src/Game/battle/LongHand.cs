namespace Zorblax.Game.Battle;

#pragma warning disable IDE1006 // the game's field names keep their mixed case

/// <summary>Stretchable forearms of a unit model; pulled back when the unit dies.</summary>
public class LongHand : MonoBehaviour
{
    public Transform? left_hand, right_hand;
    public Transform? left_long, right_long;
    public float left_duration = 0.2f, right_duration = 0.2f;
    public Vector3 left_hand_pos, right_hand_pos, left_long_pos, right_long_pos;

    public void DoLongHand(Transform target)
    {
    }

    public void OnDead()
    {
    }
}
