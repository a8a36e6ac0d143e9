using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>A number gate: it adds, removes, doubles or divides the soldiers that run through it.</summary>
public sealed class Run_BoardChange : MonoBehaviour
{
    public Calculator calculator;
    public int count;
    public Color red = Color.Hex(0xE74C3C);
    public Color green = Color.Hex(0x2ECC71);
    public SpriteRenderer? bg;
    public TextMesh? txtCount;
    public Run_BoardChange? near;
    public Collider? _collider;

    protected override void Awake() => _collider = GetComponent<Collider>();

    // A far gate's label would rise into the band of the HUD (the balance, the level's title):
    // there it stays hidden until the gate comes nearer.
    protected override void LateUpdate()
    {
        if (txtCount is null || Camera.main is not { } cam || Run_CanvasController.Instance is not { } hud) return;
        float y = cam.WorldToScreenPoint(txtCount.transform.position).y;
        txtCount.enabled = y < hud.HudBottom();
    }

    protected override void OnEnable()
    {
        if (_collider is not null) _collider.enabled = true;
        // A pooled gate must not keep its former neighbour, so near has to be assigned after the
        // object is enabled or it is wiped here.
        near = null;
    }

    /// <summary>Whether the gate can still act (it has not been passed).</summary>
    public bool IsOpen => _collider is not null && _collider.enabled;

    public void SetData(Calculator calculator, int count)
    {
        this.calculator = calculator;
        this.count = count;
        SetColor();
    }

    /// <summary>The gate's label: the operation's sign followed by its count.</summary>
    public static string Label(Calculator calculator, int count, string current) => calculator switch
    {
        Calculator.Addition => "+" + count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Calculator.Subtraction => "-" + count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Calculator.Multiplication => "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Calculator.Division => "%" + count.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => current + count.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// SetColor tests the same two operations on its own, so a new growing operation has to be
    /// added in both places.
    /// </summary>
    public static bool Grows(Calculator c) => c is Calculator.Addition or Calculator.Multiplication;

    public void SetColor()
    {
        if (txtCount is not null) txtCount.text = Label(calculator, count, txtCount.text);
        if (bg is null) return;
        // Only the hue changes and the sprite keeps its own alpha; an operation outside these four
        // leaves the colour as it was.
        if (calculator is Calculator.Addition or Calculator.Multiplication) bg.color = WithAlpha(green, bg.color.a);
        else if (calculator is Calculator.Subtraction or Calculator.Division) bg.color = WithAlpha(red, bg.color.a);
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    // A gate passed sinks on a pooled tween and goes back to the pool at the bottom.
    private static readonly Action<object> sunk = static g =>
    {
        if (ObjectPool.instance is { } pool) pool.Return((GameObject)g, true);
    };

    public void Hide()
    {
        Run_LevelController.Instance?.boardChanges.Remove(this);
        if (_collider is not null) _collider.enabled = false;
        PooledTweens.DOMoveY(transform, transform.position.y - 5f, 3f, Ease.OutQuad, sunk, gameObject);
        if (near is not null && near.IsOpen) near.Hide();
    }
}
