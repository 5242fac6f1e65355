namespace HallPass.Core.Managers;

/// <summary>Places that code looks up by name.</summary>
public enum Room
{
    PrincipalOffice = 0,
}
