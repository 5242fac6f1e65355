using MakeSchool;

// Writes assets/levels/school.map from the plan in SchoolPlan.cs and prints the path distances the
// content-lint test checks, for tuning. With --check it writes nothing and fails when the committed
// map differs from what the plan makes.
//
//     dotnet run --project tools/levels/MakeSchool [-- --check] [-- --out FILE]

bool check = false;
string? output = null;
for (int a = 0; a < args.Length; a++)
{
    switch (args[a])
    {
        case "--check": check = true; break;
        case "--out" when a + 1 < args.Length: output = args[++a]; break;
        default:
            Console.Error.WriteLine($"make-school: unknown option '{args[a]}'. Usage: MakeSchool [--check] [--out FILE]");
            return 2;
    }
}

var plan = SchoolPlan.Build();
foreach (string line in plan.Report()) Console.WriteLine(line);

string path;
try { path = output ?? SchoolPlan.CommittedMapPath(); }
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("make-school: " + e.Message);
    return 1;
}
byte[] text = plan.MapBytes();
if (check)
{
    byte[] committed = File.Exists(path) ? File.ReadAllBytes(path) : [];
    if (committed.AsSpan().SequenceEqual(text))
    {
        Console.WriteLine("up to date: " + Path.GetFullPath(path));
        return 0;
    }
    Console.Error.WriteLine($"make-school: {Path.GetFullPath(path)} is not what the plan makes; run the tool without --check and commit the map.");
    return 1;
}
File.WriteAllBytes(path, text);
Console.WriteLine("wrote " + Path.GetFullPath(path));
return 0;
