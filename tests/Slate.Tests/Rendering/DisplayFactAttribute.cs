namespace Slate.Tests.Rendering;

/// <summary>
/// A test that needs a real window and OpenGL: it runs only when HALLPASS_DISPLAY_TESTS=1 (CI sets it and
/// runs the tests under Xvfb); otherwise it is reported as skipped.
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

/// <summary>Tests that open a window run one at a time: two windows in one process at once crash the X connection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string Name = "Display";
}
