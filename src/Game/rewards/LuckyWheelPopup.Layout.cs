/*
 * Builds the wheel's widgets and hands the popup the references that Show, Spin and PayOut use.
 * Slices, their contents and their edges are children of the wheel, so the one rotation that Spin
 * animates carries them all, while the rim, lights and pointer hang on the panel and stay still.
 * Show later fills each slice's label and picks its icon from the rewards it draws. Slice i must
 * stay i eighths clockwise from the top, because SpinAngle computes the landing turn from that
 * layout.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class LuckyWheelPopup
{
    /// <summary>
    /// Indexed by slice number, so it needs at least SliceCount entries; with fewer, Build would
    /// throw.
    /// </summary>
    private static readonly Color[] SliceColors = { Red, Gold, Blue, Green, Purple, Orange, Gem, Pink };

    /// <summary>
    /// Makes the lucky wheel, hidden: the wheel of eight slices under a pointer, its blinking
    /// lights, and the free and video spin buttons. <paramref name="onSpin"/> restarts the hub's countdown.
    /// </summary>
    public static LuckyWheelPopup Build(Transform parent, RewardTuning rewards, Action onSpin)
    {
        var popup = Popup<LuckyWheelPopup>(parent, "LuckyWheelPopup", "LUCKY WHEEL", new Vector2(980f, 1340f), Orange);
        // Must be set before the first Show, which reads it through Tuning and throws on null.
        popup.reward_tuning = rewards;
        var main = (RectTransform)popup.main;
        popup.wheel_countdown = onSpin;
        CloseButton(main, () => popup.Hide());

        var center = new Vector2(0.5f, 0.55f);
        var rim = UiFactory.Image(main, "rim", center, new Vector2(820f, 820f), WheelRim, sprite: UiFactory.CircleSprite);
        rim.raycastTarget = false;

        // The lights around the rim blink while the wheel waits.
        var light = UiFactory.Rect(main, "light", center, new Vector2(820f, 820f));
        for (int i = 0; i < 16; i++)
        {
            // Sixteen steps of 22.5 degrees; sine for x and cosine for y start at the top and run
            // clockwise, so bulb 4 lies at (390, 0).
            float a = i * MathF.PI / 8f;
            UiFactory.Image(light, "bulb_" + i, Mid, new Vector2(30f, 30f), Star, new Vector2(MathF.Sin(a) * 390f, MathF.Cos(a) * 390f), UiFactory.CircleSprite)
                .raycastTarget = false;
        }
        // One parent for the bulbs lets IELighting and Spin switch them with a single call.
        popup.light = light.gameObject;

        var wheel = UiFactory.Rect(main, "wheel", center, new Vector2(740f, 740f));
        popup.wheel = wheel;
        for (int i = 0; i < SliceCount; i++)
        {
            // Slice i is centred i eighths of a turn clockwise from the top.
            var pie = UiFactory.Image(wheel, "slice_" + i, Mid, new Vector2(740f, 740f), SliceColors[i], sprite: UiFactory.CircleSprite);
            pie.type = ImageType.Filled;
            pie.fillMethod = FillMethod.Radial360;
            pie.fillOrigin = 2;
            pie.fillClockwise = true;
            pie.fillAmount = 1f / SliceCount;
            pie.raycastTarget = false;
            // The fill starts at its origin and runs 45 degrees clockwise, so a turn back of 22.5
            // centres it. Slice 0 gets +22.5 and slice 2 gets 22.5 - 90 = -67.5, centred on the
            // right.
            pie.transform.localEulerAngles = new Vector3(0f, 0f, 180f / SliceCount - i * 360f / SliceCount);

            var slot = UiFactory.Rect(wheel, "reward_" + i, Mid, new Vector2(740f, 740f));
            slot.localEulerAngles = new Vector3(0f, 0f, -i * 360f / SliceCount);
            var content = UiFactory.Rect(slot, ContentPart, Mid, new Vector2(160f, 240f), new Vector2(0f, 250f));
            CoinIcon(content, CoinPart, new Vector2(0.5f, 0.62f), 84f);
            KeyIcon(content, KeyPart, new Vector2(0.5f, 0.62f), 100f, Gold);
            var label = UiFactory.Text(content, LabelPart, "", new Vector2(0.5f, 0.22f), new Vector2(170f, 64f), 44, Color.white);
            label.raycastTarget = false;
            // Appended in slice order, since Show pairs rewards_obj[i] with rewards[i].
            popup.rewards_obj.Add(slot.gameObject);
        }
        // A second pass, so that the lines are later siblings and draw over the slices; made in
        // the first, edge 0 would be half covered by slice 7.
        for (int i = 0; i < SliceCount; i++)
        {
            var line = UiFactory.Image(wheel, "edge_" + i, Mid, new Vector2(6f, 370f), WheelRim, new Vector2(0f, 185f));
            line.raycastTarget = false;
            // With the pivot at its lower end and its position at zero, the line turns about the
            // wheel's centre instead of its own middle.
            line.rectTransform.pivot = new Vector2(0.5f, 0f);
            line.rectTransform.anchoredPosition = Vector2.zero;
            line.transform.localEulerAngles = new Vector3(0f, 0f, 180f / SliceCount - i * 360f / SliceCount);
        }
        var hub = UiFactory.Image(wheel, "hub", Mid, new Vector2(130f, 130f), WheelRim, sprite: UiFactory.CircleSprite);
        hub.raycastTarget = false;
        UiFactory.Image(hub.transform, "cap", Mid, new Vector2(90f, 90f), Orange, sprite: UiFactory.CircleSprite).raycastTarget = false;

        // The pointer over the top of the wheel.
        var pointer = UiFactory.Image(main, "pointer", center, new Vector2(70f, 70f), Red, new Vector2(0f, 390f), Sprite.Rounded("pointer", 8f));
        pointer.raycastTarget = false;
        // A square on its corner, fixed above the wheel. For winner 2, Spin turns the wheel 6 * 45
        // + 1080 = 1350 degrees clockwise, which takes that slice from 90 degrees to the top.
        pointer.transform.localEulerAngles = new Vector3(0f, 0f, 45f);

        // Both spin buttons share one place; Show turns on this one only when its data is true,
        // otherwise the video one.
        var spin = LabelButton(main, "btn_spin", "FREE SPIN", new Vector2(0.5f, 0.09f), new Vector2(480f, 140f), Green, new Vector2(460f, 120f));
        spin.onClick.AddListener(() => popup.Spin(true));
        popup.btn_spin = spin.gameObject;
        var video = VideoButton(main, "btn_spin_video", "SPIN", new Vector2(0.5f, 0.09f), new Vector2(480f, 140f), Purple);
        video.onClick.AddListener(() => popup.SpinVideo());
        popup.btn_spin_video = video.gameObject;
        return popup;
    }
}
