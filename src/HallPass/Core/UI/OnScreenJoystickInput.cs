using HallPass.Core.Controllers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>The HUD's on-screen stick as the walking input of the player's controller.</summary>
public sealed class OnScreenJoystickInput(OnScreenJoystick stick) : IJoystick
{
    public float Horizontal => stick.IsAlive() ? stick.Horizontal : 0f;
    public float Vertical => stick.IsAlive() ? stick.Vertical : 0f;
}
