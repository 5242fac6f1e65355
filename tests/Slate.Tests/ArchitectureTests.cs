/*
 * Guards the layering in two ways: one test inspects the built assemblies by reflection, the other
 * reads the project files as XML. The first sees references recorded in the assembly and the
 * namespaces of its types; the second sees what a project declares, whether its code uses it or
 * not. The project test finds its files through RepositoryRoot, so it needs the source tree above
 * the test's output folder.
 */
using System.Reflection;
using System.Xml.Linq;

namespace Slate.Tests;

/// <summary>The engine and the game must stay free of the desktop backend: only Slate.Raylib and the executable may see Raylib.</summary>
public sealed class ArchitectureTests
{
    private static readonly string[] Forbidden = { "Raylib-cs", "Raylib_cs", "Slate.Raylib" };

    [Theory]
    [InlineData("Slate")]
    [InlineData("HallPass")]
    public void Compiled_assembly_references_no_backend(string assemblyName)
    {
        // The typeof expressions pick the assembly through a type it contains; a name other than
        // "Slate" selects the game, so a further InlineData row needs its own case here.
        Assembly assembly = assemblyName == "Slate" ? typeof(Engine).Assembly : typeof(HallPass.Content.PlaceholderScene).Assembly;
        string[] references = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
        Assert.DoesNotContain(references, r => Forbidden.Contains(r, StringComparer.OrdinalIgnoreCase));
        // No type of the assembly mentions the backend in its surface either.
        foreach (Type t in assembly.GetTypes())
            Assert.False(t.Namespace?.StartsWith("Raylib", StringComparison.Ordinal) ?? false, $"{t.FullName} lives in a backend namespace");
    }

    [Theory]
    [InlineData("src/Slate/Slate.csproj", new string[0])]
    [InlineData("src/HallPass/HallPass.csproj", new[] { "Slate.csproj" })]
    public void Project_files_reference_only_what_the_layering_allows(string project, string[] allowedProjects)
    {
        XDocument doc = XDocument.Load(Path.Combine(RepositoryRoot(), project));
        string[] packages = doc.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "").ToArray();
        string[] projects = doc.Descendants("ProjectReference").Select(e => Path.GetFileName((string?)e.Attribute("Include") ?? "")).ToArray();
        Assert.DoesNotContain(packages, p => p.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        // An empty allowed list means that no project reference may appear at all, as for Slate.
        Assert.All(projects, p => Assert.Contains(p, allowedProjects));
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HallPass.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with HallPass.slnx) is not above " + AppContext.BaseDirectory);
    }
}
