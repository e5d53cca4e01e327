namespace Vaultbreak.Content.Levels;

/// <summary>A level file that cannot be used; says which file, which line and which field.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, int line, string field, string problem)
        : base($"{fileName}, line {line}, field '{field}': {problem}")
    {
        FileName = fileName;
        Line = line;
        Field = field;
        Problem = problem;
    }

    public string FileName { get; }
    public int Line { get; }
    public string Field { get; }
    public string Problem { get; }
}
