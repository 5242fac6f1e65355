namespace HallPass.Core.Controllers;

/// <summary>A two-axis stick for walking: the on-screen joystick, each axis in [-1, 1].</summary>
public interface IJoystick
{
    float Horizontal { get; }
    float Vertical { get; }
}
