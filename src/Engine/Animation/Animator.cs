using Zorblax.Engine.Core;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Animation;

public enum AnimatorUpdateMode
{
    Normal,

    /// <summary>Treated as <see cref="Normal"/>: the game's clips only pose models.</summary>
    AnimatePhysics,
    UnscaledTime,
}

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool is true or trigger is set.</summary>
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public readonly struct AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        this.mode = mode;
        this.parameter = parameter;
        parameterHash = Animator.StringToHash(parameter);
        this.threshold = threshold;
    }

    public AnimatorConditionMode mode { get; }
    public string parameter { get; }
    public int parameterHash { get; }
    public float threshold { get; }
}

/// <summary>A state of the controller: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? motion, float speed)
    {
        this.name = name;
        this.motion = motion;
        this.speed = speed;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash("Base Layer." + name);
    }

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public AnimationClip? motion { get; set; }
    public float speed { get; set; }
    public string tag { get; set; } = "";

    /// <summary>Leaves this state for <paramref name="destination"/> when all the conditions hold.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition(destination, conditions);
        transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState destination, AnimatorCondition[] conditions)
    {
        destinationState = destination;
        this.conditions = conditions;
    }

    public AnimatorState destinationState { get; }
    public AnimatorCondition[] conditions { get; }

    /// <summary>With an exit time the transition waits until the state has played that fraction (1 = one full play).</summary>
    public bool hasExitTime { get; set; }

    public float exitTime { get; set; } = 1f;
}

/// <summary>
/// The states, transitions and parameters an animator runs. Shared by every copy of a model,
/// like the engine's controller asset.
/// </summary>
public sealed class RuntimeAnimatorController
{
    private readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();
    internal readonly List<(string Name, int Hash, AnimatorControllerParameterType Type, float Default)> parameters = new();

    public string name { get; set; } = "Controller";

    public IReadOnlyList<AnimatorState> allStates => states;

    public AnimatorState? defaultState { get; set; }

    /// <summary>Every clip the states play, each once.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in states)
            {
                if (s.motion is not null && !list.Contains(s.motion)) list.Add(s.motion);
            }
            return list.ToArray();
        }
    }

    /// <summary>Adds a state; the first one added is the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion, float speed = 1f)
    {
        var s = new AnimatorState(name, motion, speed);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A state named like the clip.</summary>
    public AnimatorState AddClip(AnimationClip clip) => AddState(clip.name, clip);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition(destination, conditions);
        anyStateTransitions.Add(t);
        return t;
    }

    public void AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f) =>
        parameters.Add((name, Animator.StringToHash(name), type, defaultValue));

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
        {
            if (s.nameHash == hash || s.fullPathHash == hash) return s;
        }
        return null;
    }
}

public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed, float speedMultiplier)
    {
        shortNameHash = state?.nameHash ?? 0;
        fullPathHash = state?.fullPathHash ?? 0;
        tagHash = state is null ? 0 : Animator.StringToHash(state.tag);
        loop = state?.motion?.isLooping ?? false;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
    }

    public int shortNameHash { get; }
    public int fullPathHash { get; }
    public int nameHash => fullPathHash;
    public int tagHash { get; }

    /// <summary>Plays so far: 0.5 is half way through the first, 1.5 half way through the second.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds one play of the state takes at the state's speed.</summary>
    public float length { get; }

    public float speed { get; }
    public float speedMultiplier { get; }
    public bool loop { get; }

    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

public readonly struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip)
    {
        this.clip = clip;
    }

    public AnimationClip clip { get; }
    public float weight => 1f;
}

/// <summary>
/// Plays the states of a <see cref="RuntimeAnimatorController"/> on its object, one layer,
/// no blending: <see cref="Play(string, int, float)"/> starts a state at once, and transitions
/// with conditions on the parameters switch states as the engine's controllers do. The current
/// clip poses the object after the per-frame calls of the frame in which time advanced.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private Dictionary<int, float> values = new();
    private Dictionary<int, AnimatorControllerParameterType> types = new();
    private AnimatorState? state;
    private float stateTime;

    public RuntimeAnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public bool applyRootMotion;

    /// <summary>Whether a switched-off animator keeps its state when it comes back (otherwise it restarts the default state).</summary>
    public bool keepAnimatorStateOnDisable;

    public bool isInitialized => runtimeAnimatorController is not null;

    public bool hasBoundPlayables => state is not null;

    public int layerCount => 1;

    /// <summary>Adds a state named like the clip, creating the controller when there is none.</summary>
    public AnimatorState AddClip(AnimationClip clip)
    {
        runtimeAnimatorController ??= new RuntimeAnimatorController();
        return runtimeAnimatorController.AddClip(clip);
    }

    /// <summary>The engine's name hash; any stable hash serves, it only has to agree with itself.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> (the start by default), even if it is playing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        AnimatorState? s = runtimeAnimatorController?.FindState(stateNameHash);
        if (s is null)
        {
            Debug.LogWarning($"Animator '{name}': no state with hash {stateNameHash}");
            return;
        }
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = 0f)
    {
        AnimatorState? s = runtimeAnimatorController?.FindState(StringToHash(stateName));
        if (s is null) return;
        float len = ClipLength(s);
        Enter(s, len > 0f ? fixedTime / len : 0f);
    }

    /// <summary>No blending here: a cross-fade switches at once.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Play(stateName, layer, normalizedTimeOffset);

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f) =>
        PlayInFixedTime(stateName, layer, fixedTimeOffset);

    public bool HasState(int layer, int stateId) => runtimeAnimatorController?.FindState(stateId) is not null;

    public void SetTrigger(string name) => Set(StringToHash(name), 1f, AnimatorControllerParameterType.Trigger);
    public void SetTrigger(int id) => Set(id, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => Set(StringToHash(name), 0f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(int id) => Set(id, 0f, AnimatorControllerParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public void SetFloat(string name, float value) => Set(StringToHash(name), value, AnimatorControllerParameterType.Float);
    public void SetFloat(int id, float value) => Set(id, value, AnimatorControllerParameterType.Float);
    public void SetInteger(string name, int value) => Set(StringToHash(name), value, AnimatorControllerParameterType.Int);
    public void SetInteger(int id, int value) => Set(id, value, AnimatorControllerParameterType.Int);
    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;
    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int id) => Get(id);
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public int GetInteger(int id) => (int)Get(id);

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name)) != 0f;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureState();
        float len = state is null ? 0f : ClipLength(state);
        float sp = state?.speed ?? 1f;
        float stateLength = MathF.Abs(sp) > 1e-6f ? len / MathF.Abs(sp) : len;
        return new AnimatorStateInfo(state, len > 0f ? stateTime / len : 0f, stateLength, sp, speed);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => default;

    public bool IsInTransition(int layerIndex) => false;

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        EnsureState();
        return state?.motion is { } clip ? new[] { new AnimatorClipInfo(clip) } : Array.Empty<AnimatorClipInfo>();
    }

    /// <summary>Back to the default state with every parameter at its default.</summary>
    public void Rebind()
    {
        values.Clear();
        types.Clear();
        if (runtimeAnimatorController is { } c)
        {
            foreach (var p in c.parameters)
            {
                values[p.Hash] = p.Default;
                types[p.Hash] = p.Type;
            }
        }
        state = null;
        stateTime = 0f;
        EnsureState();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (scaled by <see cref="speed"/>).</summary>
    public void Update(float deltaTime)
    {
        EnsureState();
        if (state is null) return;
        stateTime += deltaTime * speed * state.speed;
        RunTransitions();
        Sample();
    }

    protected internal override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Update(dt);
    }

    protected internal override void OnEnable()
    {
        if (!keepAnimatorStateOnDisable)
        {
            state = null;
            stateTime = 0f;
        }
        EnsureState();
    }

    /// <summary>What this animator's clips pose, kept by them on first use (a copy looks it up afresh).</summary>
    public Component? poseTarget;

    internal override void OnCopied(Component source)
    {
        poseTarget = null;
        pendingClip = null;
        var src = (Animator)source;
        values = new Dictionary<int, float>(src.values);
        types = new Dictionary<int, AnimatorControllerParameterType>(src.types);
    }

    private void EnsureState()
    {
        if (state is null && runtimeAnimatorController?.defaultState is { } d)
        {
            state = d;
            stateTime = 0f;
        }
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        state = s;
        stateTime = normalizedTime * ClipLength(s);
    }

    private static float ClipLength(AnimatorState s) => s.motion?.length ?? 0f;

    private void RunTransitions()
    {
        var c = runtimeAnimatorController;
        if (c is null || state is null) return;
        // Most controllers (every unit model's) have no transition at all.
        if (c.anyStateTransitions.Count == 0 && state.transitions.Count == 0) return;
        // A few hops at most, so a loop of instant transitions cannot hang a frame.
        for (int hop = 0; hop < 4; hop++)
        {
            AnimatorStateTransition? t = FirstReady(c.anyStateTransitions, allowSelf: false) ?? FirstReady(state.transitions, allowSelf: true);
            if (t is null) return;
            ConsumeTriggers(t);
            float len = ClipLength(state);
            float overrun = 0f;
            if (t.hasExitTime && len > 0f) overrun = MathF.Max(0f, stateTime - t.exitTime * len);
            state = t.destinationState;
            stateTime = overrun;
        }
    }

    private AnimatorStateTransition? FirstReady(List<AnimatorStateTransition> list, bool allowSelf)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!allowSelf && t.destinationState == state) continue;
            if (t.hasExitTime)
            {
                float len = ClipLength(state!);
                if (len > 0f && stateTime < t.exitTime * len) continue;
            }
            else if (t.conditions.Length == 0)
            {
                continue;
            }
            if (Holds(t)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorStateTransition t)
    {
        foreach (var cond in t.conditions)
        {
            float v = Get(cond.parameterHash);
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                AnimatorConditionMode.NotEqual => v != cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var cond in t.conditions)
        {
            if (types.TryGetValue(cond.parameterHash, out var type) && type == AnimatorControllerParameterType.Trigger)
            {
                values[cond.parameterHash] = 0f;
            }
        }
    }

    private void Sample()
    {
        AnimationClip? clip = state?.motion;
        if (clip is null || (clip.sample is null && clip.sampleAnimator is null)) return;
        float len = clip.length;
        float n = len > 0f ? stateTime / len : 1f;
        float local = clip.isLooping ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        // Headless, nothing is drawn: a pose that works from the animator alone (its rest values,
        // not the last pose) is kept until someone about to read a posed part asks for it.
        if (LaunchOptions.Headless && clip.sampleAnimator is not null)
        {
            pendingClip = clip;
            pendingTime = local;
            return;
        }
        pendingClip = null;
        SampleNow(clip, local);
    }

    private AnimationClip? pendingClip;
    private float pendingTime;

    /// <summary>
    /// Brings the posed parts up to the last sample: code that reads where a posed part is (a hand
    /// about to shoot) calls it first. Poses are applied as they are sampled except in headless runs.
    /// </summary>
    public void Pose()
    {
        if (pendingClip is not { } clip) return;
        pendingClip = null;
        SampleNow(clip, pendingTime);
    }

    /// <summary>Poses every shown model as last sampled: a headless run calls it before it draws a frame.</summary>
    public static void PoseAll()
    {
        foreach (Animator a in FindObjectsOfType<Animator>()) a.Pose();
    }

    private void SampleNow(AnimationClip clip, float local)
    {
        try
        {
            if (clip.sampleAnimator is { } withAnimator) withAnimator(this, local);
            else clip.sample!(transform, local);
        }
        catch (Exception e) when (e is not CallbackException)
        {
            EngineHost.Current.ReportCallbackError(e, this);
        }
    }

    private void Set(int hash, float value, AnimatorControllerParameterType type)
    {
        values[hash] = value;
        types[hash] = type;
    }

    private float Get(int hash) => values.TryGetValue(hash, out float v) ? v : 0f;
}
