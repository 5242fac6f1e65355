/*
 * Checks ControlTable.Bindings against two rules: README.md must contain the exact row that
 * DescribeDefaults gives for each binding, and no default key, alternate key or pad button may
 * occur twice. Both tests walk the table itself, so a new binding is covered as soon as it is
 * added.
 */
using HallPass.Core.Controllers;
using Slate;

namespace HallPass.Tests.Core.Controllers;

public sealed class ControlTableTests
{
    private static string ReadMe()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "README.md");
            // The solution file must lie beside it, so a README.md in some nested folder does not
            // end the climb early.
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "HallPass.slnx"))) return File.ReadAllText(path);
        }
        throw new InvalidOperationException("README.md not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_readme_lists_every_control_as_the_table_defines_it()
    {
        string readme = ReadMe();
        string[] missing = ControlTable.Bindings.Select(ControlTable.DescribeDefaults).Where(row => !readme.Contains(row, StringComparison.Ordinal)).ToArray();
        Assert.True(missing.Length == 0, "README.md's controls table lacks or differs in:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void No_two_actions_share_an_input()
    {
        var keys = new List<KeyCode>();
        var buttons = new List<GamepadButton>();
        foreach (ControlBinding b in ControlTable.Bindings)
        {
            // None means an action has no default key; two such actions would otherwise count as a
            // clash.
            if (b.DefaultKey != KeyCode.None) keys.Add(b.DefaultKey);
            keys.AddRange(b.Alternates);
            buttons.AddRange(b.Buttons);
        }
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
    }
}
