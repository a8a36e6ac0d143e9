/*
 * Checks the two controls that turn a pointer position into a value: a ScrollRect moving its
 * content and a Slider setting a number. Both tests build the control in canvas units, send drags
 * or taps in screen pixels through the fixture, and read the result after Play. One pixel equals
 * two canvas units, so drag distances double on the way.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Tests.UI;

[Collection("Host")]
public class ScrollAndSliderTests
{
    [Fact]
    public void Dragging_a_list_scrolls_within_its_ends_takes_the_tap_from_buttons_and_clips_hidden_ones()
    {
        var ui = new UiFixture();
        var scroll = UiFixture.Box<ScrollRect>("List", ui.Canvas.transform, Vector2.zero, new(400, 400));
        scroll.gameObject.AddComponent<RectMask2D>();
        scroll.horizontal = false;
        scroll.inertia = false;
        var content = new GameObject("Content", rectTransform: true, scroll.transform);
        var crt = (RectTransform)content.transform;
        // Anchors and pivot sit at the top edge, so anchoredPosition.y is 0 at the top and grows
        // as the list scrolls down.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = Vector2.one;
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = new Vector2(0, 1200);
        scroll.content = crt;
        var clicks = new List<string>();
        foreach (int row in new[] { 0, 5 })
        {
            // Rows of 200 units from the top of the content.
            var b = UiFixture.Box<Button>("Row" + row, content.transform, Vector2.zero, new(380, 180));
            var brt = (RectTransform)b.transform;
            brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 1);
            // Row 0 is centred 100 below the content's top and row 5 at 1100, the first and last
            // places in 1200 units.
            brt.anchoredPosition = new Vector2(0, -100 - 200 * row);
            b.onClick.AddListener(() => clicks.Add(b.name));
        }
        ui.Play();
        Vector2 row0 = ui.Screen(new(0, 100));

        ui.Input.Drag(row0, row0 + new Vector2(0, 100), 5);
        ui.Play();
        // 100 pixels are 200 units. The drag started on Row0, yet no click came of it.
        Assert.Equal(200f, crt.anchoredPosition.y, 2);
        Assert.Empty(clicks);

        ui.Input.Drag(row0, row0 + new Vector2(0, 2000), 5);
        ui.Play();
        // The drag asks for 4000 units but stops at 1200 - 400 = 800, the content height less the
        // viewport height.
        Assert.Equal(800f, crt.anchoredPosition.y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Row 0 is now far above the viewport: tapping where it would be reaches nothing.
        ui.Input.Tap(ui.Screen(new(0, 900)));
        // Row 5 started at 200 - 1100 = -900 from the list's centre, and scrolling by 800 brings
        // it to -100.
        ui.Input.Tap(ui.Screen(new(0, -100)));
        ui.Play();
        Assert.Equal(new[] { "Row5" }, clicks);

        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, crt.anchoredPosition.y, 2);
    }

    /// <summary>
    /// The slider is 1000 units wide with a maximum of 10, so 0.75 of the width gives 7.5. With
    /// whole numbers, 7.7 rounds to 8.
    /// </summary>
    [Theory]
    [InlineData(false, 0.75f, 7.5f)]
    [InlineData(true, 0.77f, 8f)]
    public void A_slider_takes_its_value_from_where_it_is_pressed(bool whole, float at, float expected)
    {
        var ui = new UiFixture();
        var slider = UiFixture.Box<Slider>("Volume", ui.Canvas.transform, Vector2.zero, new(1000, 100));
        slider.maxValue = 10;
        slider.wholeNumbers = whole;
        var fill = new GameObject("Fill", rectTransform: true, slider.transform);
        slider.fillRect = (RectTransform)fill.transform;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        ui.Input.Tap(ui.Screen(new(-500 + 1000 * at, 0)));
        ui.Play();
        Assert.Equal(expected, slider.value, 3);
        // Press and release together raise the change only once.
        Assert.Equal(new[] { expected }, values);
        // The fill follows the stored value, so the whole-number row ends at 0.8 and not at the
        // pressed 0.77.
        Assert.Equal(expected / 10f, slider.fillRect.anchorMax.x, 3);

        slider.value = 99;
        Assert.Equal(10f, slider.value);
    }
}
