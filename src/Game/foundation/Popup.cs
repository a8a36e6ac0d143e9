using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Foundation;

/// <summary>The base of every popup: its panel <see cref="main"/> grows in when shown and shrinks out when hidden.</summary>
public class Popup : MonoBehaviour
{
    public Transform main = null!;

    public virtual void Show(object? data)
    {
        main.localScale = new Vector3(0.9f, 0.9f, 0.9f);
        main.DOScale(1f, 0.2f);
        gameObject.SetActive(true);
    }

    public virtual void Hide()
    {
        main.DOScale(0.9f, 0.1f).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>Whether the popup is on screen (shown and not yet hidden).</summary>
    public bool IsShown => gameObject.activeInHierarchy;

    /// <summary>Whether Escape may close the popup now: it does what the popup's visible close button does.</summary>
    public virtual bool ClosesOnEscape => true;
}

/// <summary>The heavier base for popups made on demand from a template.</summary>
public abstract class BasePopup<T> : PopupSingleton<T> where T : BasePopup<T>
{
    public Transform main = null!;
    public ButtonEffectLogic? btnClose;

    protected override void Awake()
    {
        base.Awake();
        btnClose?.onDown.AddListener(Hide);
    }

    public virtual T Show()
    {
        gameObject.SetActive(true);
        if (transform is RectTransform rt)
        {
            rt.offsetMin = Vector2.zero;
            rt.offsetMax = Vector2.zero;
        }
        main.localScale = new Vector3(0.67f, 0.67f, 0.67f);
        main.DOScale(1f, 0.33f);
        return (T)this;
    }

    public virtual void Hide() => gameObject.SetActive(false);
}

public abstract class BasePopupData<T>
{
    public virtual void Show()
    {
    }
}
