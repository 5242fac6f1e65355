/*
 * Guards the layering from three sides: compiled assemblies are read by reflection, project files
 * as XML, and sources as plain text. The last two need the checkout itself, so they look for its
 * root above the folder the tests run from and throw when it is not found.
 */
using System.Reflection;
using System.Xml.Linq;

namespace HallPass.Tests;

/// <summary>
/// The engine and the game must stay free of the desktop backend (only Slate.Raylib and the executable
/// may see Raylib), and the engine, its backend and its tests free of the game.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Compared with whole assembly names, ignoring case, so a further backend assembly has to be
    /// listed by its exact name.
    /// </summary>
    private static readonly string[] Forbidden = { "Raylib-cs", "Raylib_cs", "Slate.Raylib" };

    [Theory]
    [InlineData("Slate")]
    [InlineData("HallPass")]
    public void Compiled_assembly_references_no_backend(string assemblyName)
    {
        // The types only give a handle on their assemblies. Any name but "Slate" selects the game,
        // so a new row needs its own branch here.
        Assembly assembly = assemblyName == "Slate" ? typeof(Slate.Engine).Assembly : typeof(GameIdentity).Assembly;
        // Only references the code really uses are recorded in an assembly; an idle one shows up
        // in the project file test instead.
        string[] references = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
        Assert.DoesNotContain(references, r => Forbidden.Contains(r, StringComparer.OrdinalIgnoreCase));
        // No type of the assembly mentions the backend in its surface either.
        foreach (Type t in assembly.GetTypes())
            Assert.False(t.Namespace?.StartsWith("Raylib", StringComparison.Ordinal) ?? false, $"{t.FullName} lives in a backend namespace");
    }

    [Theory]
    [InlineData("src/Slate/Slate.csproj", new string[0])]
    [InlineData("src/Slate.Raylib/Slate.Raylib.csproj", new[] { "Slate.csproj" }, true)]
    [InlineData("src/HallPass/HallPass.csproj", new[] { "Slate.csproj" })]
    [InlineData("tests/Slate.Tests/Slate.Tests.csproj", new[] { "Slate.csproj", "Slate.Raylib.csproj" })]
    public void Project_files_reference_only_what_the_layering_allows(string project, string[] allowedProjects, bool isBackend = false)
    {
        XDocument doc = XDocument.Load(Path.Combine(RepositoryRoot(), project));
        string[] packages = doc.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "").ToArray();
        // Reduces "../Slate/Slate.csproj" to "Slate.csproj" for the comparison. Outside Windows a
        // backslash is no separator, so Include paths need forward slashes.
        string[] projects = doc.Descendants("ProjectReference").Select(e => Path.GetFileName((string?)e.Attribute("Include") ?? "")).ToArray();
        if (!isBackend) Assert.DoesNotContain(packages, p => p.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        // The allowed list is an upper bound: a project with fewer references, or none, passes
        // too.
        Assert.All(projects, p => Assert.Contains(p, allowedProjects));
    }

    [Theory]
    [InlineData("src/Slate")]
    [InlineData("src/Slate.Raylib")]
    public void Engine_and_backend_sources_never_name_the_game(string folder)
    {
        string root = Path.Combine(RepositoryRoot(), folder);
        // The search ignores case and covers comments and strings, so even a remark naming the
        // game fails.
        string[] naming = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".cs", StringComparison.Ordinal) || f.EndsWith(".csproj", StringComparison.Ordinal))
            .Where(f => !IsBuildOutput(Path.GetRelativePath(root, f)))
            .Where(f => File.ReadAllText(f).Contains(GameIdentity.ApplicationName, StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(root, f))
            .ToArray();
        Assert.Empty(naming);
    }

    private static bool IsBuildOutput(string relative)
    {
        // Only the top folder counts: "obj/Debug/x.cs" is skipped, "UI/obj/x.cs" is searched.
        string first = relative.Split(Path.DirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the drive root, which ends the climb.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HallPass.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with HallPass.slnx) is not above " + AppContext.BaseDirectory);
    }
}
