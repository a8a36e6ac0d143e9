/*
 * Adds sound, scale tweens and four pointer events to the engine's Button. Each pointer override
 * runs the base handler first and its own event next; down and up then play the effect. EffectDown
 * and EffectUp give the same look without raising events.
 */
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.UI;

namespace Zorblax.Game.Foundation;

/// <summary>The game's pressable button: it shrinks while pressed, springs back on release and clicks.</summary>
public class ButtonEffectLogic : Button
{
    public bool hasEffect = true;
    public UIEvent onEnter = new();
    public UIEvent onDown = new();
    public UIEvent onExit = new();
    public UIEvent onUp = new();
    public Vector3 initScale = Vector3.one;

    protected override void Awake()
    {
        base.Awake();
        // The resting size for both tweens; code that resizes the button later must update
        // initScale too, or the next press snaps back to the old size.
        initScale = transform.localScale;
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        onEnter.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onExit.Invoke();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onDown.Invoke();
        PlayClick();
        ScaleUp();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onUp.Invoke();
        ScaleDown();
    }

    /// <summary>The pressed look and click from code, without any event.</summary>
    public void EffectDown()
    {
        PlayClick();
        ScaleUp();
    }

    public void EffectUp() => ScaleDown();

    private static void PlayClick()
    {
        var sound = SoundControl.instance;
        // Without a live SoundControl the press is silent but still works.
        if (sound) sound!.PlayShot(sound.click, 1f);
    }

    public void ScaleUp()
    {
        if (!hasEffect) return;
        transform.localScale = initScale;
        // Despite the method's name this shrinks. The target comes from initScale, not the current
        // scale, so a resting 1 goes to 0.9 on each press, never 0.81.
        transform.DOScale(initScale * 0.9f, 0.1f).SetEase(Ease.InBounce);
    }

    public void ScaleDown()
    {
        if (!hasEffect) return;
        transform.localScale = initScale;
        transform.DOScale(initScale, 0.1f).SetEase(Ease.OutBounce);
    }
}
