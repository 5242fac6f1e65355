using MakeSchool;

namespace HallPass.Tests.Content.Levels;

/// <summary>The committed school map is exactly what its authoring tool makes, so an edit to one is never lost in the other.</summary>
public sealed class SchoolMapSourceTests
{
    [Fact]
    public void Regenerating_the_school_gives_the_committed_map_byte_for_byte()
    {
        SchoolPlan plan = SchoolPlan.Build();
        string path = SchoolPlan.CommittedMapPath();
        Assert.Equal(SchoolMapLintTests.FindMap("school.map"), path);

        // Text first, for a readable difference; then the bytes (line ends, final newline, encoding).
        string[] made = plan.MapText().Split('\n');
        string[] committed = File.ReadAllText(path).Split('\n');
        for (int n = 0; n < Math.Min(made.Length, committed.Length); n++)
            Assert.True(made[n] == committed[n], $"school.map line {n + 1}: the tool writes \"{made[n]}\", the file holds \"{committed[n]}\" (run tools/levels/MakeSchool)");
        Assert.Equal(committed.Length, made.Length);
        Assert.Equal(File.ReadAllBytes(path), plan.MapBytes());
    }
}
