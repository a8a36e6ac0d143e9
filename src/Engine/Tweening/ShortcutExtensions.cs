/*
 * Gives transforms, rect transforms and colour or fill targets one-call tweens. Each shortcut
 * wraps a property in a getter and a setter, or hands the object to a special tweener, stores the
 * object as the tween's target and registers the tween with TweenManager, which runs it from then
 * on. The returned tween can still be configured, or added to a Sequence, before it starts. The
 * control calls at the end go through DOTween and find tweens by that stored target, so a tween
 * made without it would be out of their reach.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tweening;

/// <summary>Tweens for transforms, rect transforms and colour or fill targets; each targets the object it is called on.</summary>
public static class ShortcutExtensions
{
    /// <summary>
    /// Sets the target before the tween is registered, so DOKill and the other control calls can
    /// find it from the start. The getter and setter hold on to the object they were made for.
    /// </summary>
    private static Tweener Vector(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, bool snapping)
    {
        var t = new TweenerCore<Vector3>(getter, setter, end, duration, Vector3Math.Instance) { snapping = snapping, targetValue = target };
        return TweenManager.Add(t);
    }

    /// <summary>
    /// The two-component twin for rect transform properties; the compiler picks it by the type of
    /// the getter.
    /// </summary>
    private static Tweener Vector(object target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, bool snapping)
    {
        var t = new TweenerCore<Vector2>(getter, setter, end, duration, Vector2Math.Instance) { snapping = snapping, targetValue = target };
        return TweenManager.Add(t);
    }

    /// <summary>
    /// Serves single axes, alpha and fill amount. The setter has to put the one float back into its
    /// larger value.
    /// </summary>
    private static Tweener Scalar(object target, Func<float> getter, Action<float> setter, float end, float duration, bool snapping)
    {
        var t = new TweenerCore<float>(getter, setter, end, duration, FloatMath.Instance) { snapping = snapping, targetValue = target };
        return TweenManager.Add(t);
    }

    /// <summary>
    /// For tweeners with a class of their own, which the helpers above cannot build. It is generic
    /// so that the concrete tween type goes through to TweenManager.Add and back to the caller.
    /// </summary>
    private static T Targeted<T>(T tween, object target) where T : Tween
    {
        tween.targetValue = target;
        return TweenManager.Add(tween);
    }

    // Moves

    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.position, v => t.position = v, endValue, duration, snapping);

    /// <summary>
    /// The setter reads the position afresh on each update and replaces x only, so tweens of y and
    /// z can run on the same transform at once. The other single-axis shortcuts work the same way.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.position.x, x => { Vector3 p = t.position; p.x = x; t.position = p; }, endValue, duration, snapping);

    /// <summary>
    /// Works on the world position, so moving the parent during the tween does not carry this axis
    /// along: each update sets it again.
    /// </summary>
    public static Tweener DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.position.y, y => { Vector3 p = t.position; p.y = y; t.position = p; }, endValue, duration, snapping);

    /// <summary>
    /// Can run beside DOMoveX and DOMoveY, but not beside DOMove, which writes all three axes on
    /// each update.
    /// </summary>
    public static Tweener DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.position.z, z => { Vector3 p = t.position; p.z = z; t.position = p; }, endValue, duration, snapping);

    /// <summary>
    /// Works relative to the parent, so the object still follows a moving parent while it plays.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.localPosition, v => t.localPosition = v, endValue, duration, snapping);

    /// <summary>
    /// Reads and writes localPosition throughout; mixing in the world position here would make the
    /// object jump under a moved parent.
    /// </summary>
    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.localPosition.x, x => { Vector3 p = t.localPosition; p.x = x; t.localPosition = p; }, endValue, duration, snapping);

    /// <summary>
    /// Leaves local x and z as they are at each update, whatever else has changed them since the
    /// tween began.
    /// </summary>
    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.localPosition.y, y => { Vector3 p = t.localPosition; p.y = y; t.localPosition = p; }, endValue, duration, snapping);

    /// <summary>
    /// Each call allocates the tween and its closures. PooledTweens.DOLocalMoveZ gives the same
    /// motion from reused tweens, but returns no handle.
    /// </summary>
    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.localPosition.z, z => { Vector3 p = t.localPosition; p.z = z; t.localPosition = p; }, endValue, duration, snapping);

    // Rotations

    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Targeted(new EulerRotationTweener(t, local: false, endValue, duration, mode), t);

    /// <summary>
    /// Differs from DORotate only in the local flag, which makes the angles relative to the parent.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Targeted(new EulerRotationTweener(t, local: true, endValue, duration, mode), t);

    /// <summary>
    /// The tweener takes a function from the start rotation to the end rotation; the end is fixed
    /// here, so the start is ignored.
    /// </summary>
    public static Tweener DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Targeted(new QuaternionTweener(t, local: false, _ => endValue, duration), t);

    /// <summary>
    /// As with the world version, the end rotation is fixed when the call is made, but it is
    /// relative to the parent.
    /// </summary>
    public static Tweener DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Targeted(new QuaternionTweener(t, local: true, _ => endValue, duration), t);

    /// <summary>Turns to face <paramref name="towards"/> (a world point, direction taken at start). A constraint keeps that component of the direction flat.</summary>
    public static Tweener DOLookAt(this Transform t, Vector3 towards, float duration, AxisConstraint axisConstraint = AxisConstraint.None, Vector3? up = null)
    {
        // Resolved at the call, unlike the direction, which the function below works out from the
        // transform's position when the tweener asks for its end rotation.
        Vector3 upAxis = up ?? Vector3.up;
        return Targeted(new QuaternionTweener(t, local: false, start =>
        {
            // Reads the position late, so a delayed or sequenced turn aims from where the object
            // is by then. The point itself stays fixed and does not follow a moving object.
            Vector3 d = towards - t.position;
            if (axisConstraint == AxisConstraint.X) d.x = 0f;
            else if (axisConstraint == AxisConstraint.Y) d.y = 0f;
            else if (axisConstraint == AxisConstraint.Z) d.z = 0f;
            // A direction shorter than about a millionth of a unit has no usable heading, so the
            // object keeps its start rotation. This also happens when a constraint removes all of
            // it, such as Y with a point straight above.
            return d.sqrMagnitude > 1e-12f ? Quaternion.LookRotation(d, upAxis) : start;
        }, duration), t);
    }

    // Scale

    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, () => t.localScale, v => t.localScale = v, endValue, duration, snapping: false);

    /// <summary>
    /// Goes through the vector overload, so it writes all three axes on each update and would
    /// compete with a single-axis scale tween on the same transform.
    /// </summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    /// <summary>
    /// Replaces x in the current scale, so a stretch on one axis can run beside tweens of the other
    /// two.
    /// </summary>
    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        Scalar(t, () => t.localScale.x, x => { Vector3 s = t.localScale; s.x = x; t.localScale = s; }, endValue, duration, snapping: false);

    /// <summary>
    /// Reads the scale again at each update, which keeps changes made to x and z while it plays.
    /// </summary>
    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        Scalar(t, () => t.localScale.y, y => { Vector3 s = t.localScale; s.y = y; t.localScale = s; }, endValue, duration, snapping: false);

    /// <summary>
    /// PooledTweens.DOScaleZ plays the same motion without a new tween and closures on each call;
    /// use this one when the caller needs the handle.
    /// </summary>
    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) =>
        Scalar(t, () => t.localScale.z, z => { Vector3 s = t.localScale; s.z = z; t.localScale = s; }, endValue, duration, snapping: false);

    // Jumps and paths

    /// <summary>Jumps to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>. Its default ease is Linear.</summary>
    public static Tweener DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Targeted(new JumpTweener(t, local: false, endValue, jumpPower, numJumps, duration) { snapping = snapping }, t);

    /// <summary>
    /// The end value is relative to the parent, so the hops move along with a parent that moves.
    /// </summary>
    public static Tweener DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Targeted(new JumpTweener(t, local: true, endValue, jumpPower, numJumps, duration) { snapping = snapping }, t);

    /// <summary>
    /// Moves through <paramref name="path"/> at constant speed, starting from the current position
    /// (the path's points do not include it). <paramref name="resolution"/> is the number of
    /// samples per curved segment used to measure it. The path mode and colour are accepted for
    /// familiarity and do not change the motion.
    /// </summary>
    public static Tweener DOPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear,
        PathMode pathMode = PathMode.Full3D, int resolution = 10, Color? gizmoColor = null) =>
        Targeted(new PathTweener(t, local: false, path, duration, pathType, resolution), t);

    /// <summary>
    /// Reads the points relative to the parent. As in DOPath, pathMode and gizmoColor are not
    /// passed on, while resolution is.
    /// </summary>
    public static Tweener DOLocalPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear,
        PathMode pathMode = PathMode.Full3D, int resolution = 10, Color? gizmoColor = null) =>
        Targeted(new PathTweener(t, local: true, path, duration, pathType, resolution), t);

    // Punches: out towards the offset and back, ending where they started. Their default ease is Linear.

    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Targeted(new PunchTweener(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>
    /// Punches the local position, not the world one, so the offset follows the parent's axes.
    /// Another tween that writes the local position at the same time would compete with it.
    /// </summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Targeted(new PunchTweener(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity) { snapping = snapping }, t);

    /// <summary>
    /// The offset is in Euler degrees and is applied to the local angles, so it tilts the object
    /// relative to its parent.
    /// </summary>
    public static Tweener DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Targeted(new PunchTweener(() => t.localEulerAngles, v => t.localEulerAngles = v, punch, duration, vibrato, elasticity), t);

    // Rect transforms

    public static Tweener DOAnchorPos(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.anchoredPosition, v => t.anchoredPosition = v, endValue, duration, snapping);

    /// <summary>
    /// Takes y from the current anchored position at each write, so DOAnchorPosY can run at the
    /// same time.
    /// </summary>
    public static Tweener DOAnchorPosX(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.anchoredPosition.x, x => t.anchoredPosition = new Vector2(x, t.anchoredPosition.y), endValue, duration, snapping);

    /// <summary>
    /// The mirror of the x version: x is read again at each write and stays free for other tweens.
    /// </summary>
    public static Tweener DOAnchorPosY(this RectTransform t, float endValue, float duration, bool snapping = false) =>
        Scalar(t, () => t.anchoredPosition.y, y => t.anchoredPosition = new Vector2(t.anchoredPosition.x, y), endValue, duration, snapping);

    /// <summary>
    /// Includes z, which DOAnchorPos leaves out; it should not overlap with the other anchor tweens
    /// on the same rect, since it writes every component.
    /// </summary>
    public static Tweener DOAnchorPos3D(this RectTransform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.anchoredPosition3D, v => t.anchoredPosition3D = v, endValue, duration, snapping);

    /// <summary>
    /// Tweens sizeDelta, which is the size relative to the anchors: with stretched anchors the end
    /// value is not the final width and height.
    /// </summary>
    public static Tweener DOSizeDelta(this RectTransform t, Vector2 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.sizeDelta, v => t.sizeDelta = v, endValue, duration, snapping);

    /// <summary>
    /// PunchTweener works with Vector3 values, so this reads and writes anchoredPosition3D although
    /// the punch is given as a Vector2.
    /// </summary>
    public static Tweener DOPunchAnchorPos(this RectTransform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Targeted(new PunchTweener(() => t.anchoredPosition3D, v => t.anchoredPosition3D = v, punch, duration, vibrato, elasticity) { snapping = snapping }, t);

    // Colours and fills

    /// <summary>Tweens the alpha only; the colour's other channels stay free for others to change.</summary>
    public static Tweener DOFade(this IColorTarget target, float endValue, float duration) =>
        Scalar(target, () => target.color.a, a => target.color = target.color.WithAlpha(a), endValue, duration, snapping: false);

    /// <summary>
    /// Writes the whole colour on each update, alpha included, so a DOFade running on the same
    /// target would compete with it.
    /// </summary>
    public static Tweener DOColor(this IColorTarget target, Color endValue, float duration)
    {
        // Built here directly because the helpers above cover only vectors and floats. The target
        // still has to be set before Add for the control calls to find the tween.
        var t = new TweenerCore<Color>(() => target.color, c => target.color = c, endValue, duration, ColorMath.Instance) { targetValue = target };
        return TweenManager.Add(t);
    }

    /// <summary>Tweens the fill amount towards <paramref name="endValue"/>, kept within 0..1.</summary>
    public static Tweener DOFillAmount(this IFillTarget target, float endValue, float duration) =>
        Scalar(target, () => target.fillAmount, f => target.fillAmount = f, Math.Clamp(endValue, 0f, 1f), duration, snapping: false);

    // Control by target

    /// <summary>Kills the tweens that target this component (a transform: its moves, turns, scales). Returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => DOTween.Kill(target, complete);

    /// <summary>
    /// Returns how many tweens were affected, as the other control calls do. A sequence is found
    /// through the targets of its children.
    /// </summary>
    public static int DOComplete(this Component target) => DOTween.Complete(target);

    /// <summary>
    /// Pauses by target, so it reaches all tweens stored under this component, whichever shortcut
    /// made them.
    /// </summary>
    public static int DOPause(this Component target) => DOTween.Pause(target);

    /// <summary>
    /// The counterpart of DOPause; it goes by the same stored target and so reaches the same
    /// tweens, as long as they are still live.
    /// </summary>
    public static int DOPlay(this Component target) => DOTween.Play(target);
}
