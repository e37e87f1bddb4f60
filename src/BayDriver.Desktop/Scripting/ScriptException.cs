namespace BayDriver.Desktop.Scripting;

/// <summary>A script that cannot be read or has a bad line; the message is one line, "script line N: …".</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string problem)
        : base(line > 0 ? $"script line {line}: {problem}" : problem)
    {
        Line = line;
    }

    public ScriptException(string problem, Exception inner)
        : base(problem, inner)
    {
    }

    /// <summary>The 1-based line, or 0 when the file itself is the problem.</summary>
    public int Line { get; }
}
