namespace Slate.Navigation;

/// <summary>Why a search gave no path.</summary>
public enum PathFailure
{
    None,
    /// <summary>The start is not finite, or no walkable cell lies within the snap radius of it.</summary>
    StartNotOnGrid,
    /// <summary>The goal is not finite, or no walkable cell lies within the snap radius of it.</summary>
    GoalNotOnGrid,
    /// <summary>Start and goal cells are walkable but not connected.</summary>
    Unreachable,
    /// <summary>The search itself threw; the exception went to the log.</summary>
    InternalError,
}

/// <summary>
/// The outcome of one path request. On success <see cref="vectorPath"/> holds at least two waypoints from
/// start to goal (see <see cref="GridPathfinder"/> for where they lie); on failure <see cref="error"/> is
/// true and the list is empty. A delivered result belongs to the requester.
/// </summary>
public sealed class PathResult
{
    public bool error;
    public List<Vector3> vectorPath;

    public PathResult() : this(new List<Vector3>()) { }

    public PathResult(List<Vector3> vectorPath) => this.vectorPath = vectorPath;

    public PathFailure Failure { get; internal set; }

    // The service that made it, and whether it sits in that service's pool.
    internal PathService? owner;
    internal bool released;

    public override string ToString() =>
        error ? $"no path ({Failure})" : $"path of {vectorPath.Count} waypoints";
}
