using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

/// <summary>A booted host with an event system and a 1080x1920 reference canvas on a 540x960 screen.</summary>
internal sealed class UiFixture
{
    public readonly EngineHost Host;
    public readonly ScriptedInput Input = new();
    public readonly Canvas Canvas;

    public UiFixture(int width = 540, int height = 960)
    {
        Host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true, ScreenWidth = width, ScreenHeight = height });
        Host.Input = Input;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas = NewCanvas("Canvas", 0);
    }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, rectTransform: true);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        return c;
    }

    /// <summary>A centred box of the given canvas-unit size at an offset from the parent's centre.</summary>
    public static T Box<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, rectTransform: true, parent);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        if (typeof(Graphic).IsAssignableFrom(typeof(T))) return go.AddComponent<T>();
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    /// <summary>Runs frames until the scripted input is used up, plus one.</summary>
    public void Play()
    {
        do Host.RunFrame(1f / 60f);
        while (Input.Pending > 0);
        Host.RunFrame(1f / 60f);
    }

    /// <summary>The screen pixel of a canvas-unit offset from the screen centre.</summary>
    public Vector2 Screen(Vector2 canvasOffset) =>
        new Vector2(Zorblax.Engine.Core.Screen.width, Zorblax.Engine.Core.Screen.height) * 0.5f + canvasOffset * Canvas.scaleFactor;
}
