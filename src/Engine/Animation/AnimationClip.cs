using Zorblax.Engine.Core;

namespace Zorblax.Engine.Animation;

/// <summary>
/// A named motion of a given length. The game's models are built from primitives, so a clip
/// poses them in code: <see cref="sample"/> gets the animated object's transform and the
/// position in the clip from 0 (start) to 1 (end).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false, Action<Transform, float>? sample = null)
    {
        this.name = name;
        this.length = length;
        isLooping = loop;
        this.sample = sample;
    }

    public string name { get; set; }

    /// <summary>Seconds at speed 1.</summary>
    public float length { get; set; }

    public bool isLooping { get; set; }

    public float frameRate { get; set; } = 30f;

    public Action<Transform, float>? sample { get; set; }

    /// <summary>
    /// When set, an animator samples the clip through this instead of <see cref="sample"/>,
    /// passing itself, so the pose can keep what it looks up in <see cref="Animator.poseTarget"/>.
    /// </summary>
    public Action<Animator, float>? sampleAnimator { get; set; }

    /// <summary>Poses <paramref name="target"/> at <paramref name="normalizedTime"/> (0..1) of the clip.</summary>
    public void SampleAnimation(Transform target, float normalizedTime) => sample?.Invoke(target, normalizedTime);

    public override string ToString() => name;
}
