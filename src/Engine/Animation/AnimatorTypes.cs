namespace Cityborne.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Once a frame after Update, on scaled game time.</summary>
    Normal,
    /// <summary>In each physics step, on the fixed step, so root motion matches the bodies.</summary>
    AnimatePhysics,
    /// <summary>Once a frame on unscaled time: runs while the game is paused (UI panels).</summary>
    UnscaledTime,
}

/// <summary>A layer's current or next state as seen this frame.</summary>
public readonly struct AnimatorStateInfo
{
    public int fullPathHash { get; init; }
    public int shortNameHash { get; init; }
    public int tagHash { get; init; }
    /// <summary>Whole part: completed loops; fraction: progress through the current one.</summary>
    public float normalizedTime { get; init; }
    /// <summary>Seconds one cycle lasts at the state's speed.</summary>
    public float length { get; init; }
    public float speed { get; init; }
    public float speedMultiplier { get; init; }
    public bool loop { get; init; }

    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;

    /// <summary>True for "Layer.State", "Layer.Sub.State" or the bare "State".</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == fullPathHash || h == shortNameHash;
    }

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}

public readonly struct AnimatorClipInfo
{
    public AnimationClip clip { get; init; }
    public float weight { get; init; }
}

public readonly struct AnimatorTransitionInfo
{
    public float normalizedTime { get; init; }
    public float duration { get; init; }
    public bool anyState { get; init; }
    public int nameHash { get; init; }
}

public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

public enum AvatarIKHint { LeftKnee = 0, RightKnee = 1, LeftElbow = 2, RightElbow = 3 }
