namespace Velmora.Platform.Core;

/// <summary>A template that cannot be built, naming the file, the object path and what was wrong.</summary>
public sealed class TemplateException(string file, string objectPath, string problem)
    : Exception($"{file}: object \"{objectPath}\": {problem}")
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string Problem { get; } = problem;
}
