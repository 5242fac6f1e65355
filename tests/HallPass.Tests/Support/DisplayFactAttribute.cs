namespace HallPass.Tests.Support;

/// <summary>
/// A test that needs a real window: it runs only when HALLPASS_DISPLAY_TESTS=1 (CI sets it and runs the tests
/// under Xvfb); otherwise it is reported as skipped.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string Variable = "HALLPASS_DISPLAY_TESTS";

    public DisplayFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"Needs a display: set {Variable}=1 (and DISPLAY, e.g. under xvfb-run).";
    }
}

/// <summary>A table of tests that need a real window; skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(DisplayFactAttribute.Variable) != "1")
            Skip = $"Needs a display: set {DisplayFactAttribute.Variable}=1 (and DISPLAY, e.g. under xvfb-run).";
    }
}
