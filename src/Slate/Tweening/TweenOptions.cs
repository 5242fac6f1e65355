namespace Slate.Tweening;

/// <summary>What a tween does after each cycle when it loops.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Odd cycles run backwards (end to start), playing the easing curve in reverse.</summary>
    Yoyo,
    /// <summary>Every cycle continues from where the last ended, adding the change once more.</summary>
    Incremental,
}

/// <summary>How a rotation tween reads its Euler end value.</summary>
public enum RotateMode
{
    /// <summary>To the given orientation the shortest way round (never more than 180°).</summary>
    Fast,
    /// <summary>Euler angles interpolated as numbers, so 720° on y turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the Euler amount about the parent's (world's) axes, multi-turn.</summary>
    WorldAxisAdd,
    /// <summary>Adds the Euler amount about the object's own axes, multi-turn.</summary>
    LocalAxisAdd,
}

/// <summary>Limits a look-at turn to one Euler axis; <see cref="Y"/> turns about the vertical only, keeping up vertical.</summary>
public enum AxisConstraint { None, X, Y, Z }

/// <summary>How the points of a shake are spread.</summary>
public enum ShakeRandomness
{
    /// <summary>Each point leans away from the shake axis by up to the full randomness angle.</summary>
    Full,
    /// <summary>A more regular back-and-forth: a quarter of the randomness angle.</summary>
    Harmonic,
}
