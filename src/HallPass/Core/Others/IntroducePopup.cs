namespace HallPass.Core.Others;

/// <summary>The popup that introduces a character or a feature the first time the player meets it.</summary>
public class IntroducePopup : Behaviour
{
    /// <summary>The popup of the scene; set in its start step.</summary>
    public static IntroducePopup? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    /// <summary>The subject last passed to <see cref="Show"/>.</summary>
    public Things currentThing;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Requests the introduction of <paramref name="thing"/>.</summary>
    public void Show(Things thing) => currentThing = thing;
}
