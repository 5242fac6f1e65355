namespace HallPass.Core.Controllers;

/// <summary>How one movement frame spends or refills stamina, apart from where the stamina is kept.</summary>
public static class StaminaRules
{
    /// <summary>
    /// Standing still refills by the frame time; moving with the run switch on and stamina left spends
    /// the frame time times <paramref name="costMultiplier"/> and runs; walking neither spends nor
    /// refills. Returns whether the player runs this frame; <paramref name="stamina"/> is not clamped here.
    /// </summary>
    public static bool Step(ref float stamina, bool moving, bool runSwitchOn, float deltaTime, float costMultiplier)
    {
        if (!moving)
        {
            stamina += deltaTime;
            return false;
        }
        if (runSwitchOn && stamina > 0f)
        {
            stamina -= deltaTime * costMultiplier;
            return true;
        }
        return false;
    }
}
