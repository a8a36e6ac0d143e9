namespace Zorblax.Game.Merge;

/// <summary>
/// An arrow lying over the board from one cell to another: a shaft and a head that bob gently.
/// The tutorial points it at the real cells of the move or merge it asks for.
/// </summary>
public sealed class BoardArrow : MonoBehaviour
{
    public Transform? shaft;
    public Transform? head;
    public Transform? body;
    public float height = 2f;
    public float headLength = 0.7f;
    public float bob = 0.25f;

    private float phase;

    public void Point(Vector3 from, Vector3 to)
    {
        Vector3 flat = new(to.x - from.x, 0f, to.z - from.z);
        float length = flat.magnitude;
        transform.position = new Vector3(from.x, from.y + height, from.z);
        if (length > 1e-4f) transform.rotation = Quaternion.LookRotation(flat / length);
        float shaftLength = MathF.Max(length - headLength, 0.1f);
        if (shaft is not null)
        {
            shaft.localScale = new Vector3(shaft.localScale.x, shaft.localScale.y, shaftLength);
            shaft.localPosition = new Vector3(0f, 0f, shaftLength * 0.5f);
        }
        if (head is not null) head.localPosition = new Vector3(0f, 0f, shaftLength + headLength * 0.5f);
    }

    protected override void OnEnable() => phase = 0f;

    protected override void Update()
    {
        if (body is null) return;
        phase += Time.unscaledDeltaTime * 4f;
        body.localPosition = new Vector3(0f, MathF.Sin(phase) * bob, 0f);
    }
}
