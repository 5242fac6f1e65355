namespace HallPass.Core.Controllers;

/// <summary>The source of a body's walking direction; the body binds it before its first frame.</summary>
public abstract class Controller : Behaviour
{
    /// <summary>The body this controller steers.</summary>
    public Character? BindingCharacter { get; private set; }

    internal void Bind(Character body)
    {
        BindingCharacter = body;
        OnBinded();
    }

    /// <summary>Called once the body is bound.</summary>
    public virtual void OnBinded() { }

    /// <summary>The body's wanted movement for this frame: a direction times a speed factor.</summary>
    public abstract Vector3 GetDirection();
}
