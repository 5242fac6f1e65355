namespace HallPass.Content.Levels;

/// <summary>A map file that cannot be read; the message starts with "file:line:" so editors can jump to it.</summary>
public sealed class LevelMapException : FormatException
{
    public LevelMapException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
