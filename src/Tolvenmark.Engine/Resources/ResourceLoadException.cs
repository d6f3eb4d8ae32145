namespace Tolvenmark.Engine.Resources;

/// <summary>One problem in one asset file: the file, the field (may be empty) and what is wrong.</summary>
public sealed record ResourceError(string file, string field, string message)
{
    public override string ToString() => field.Length == 0 ? $"{file}: {message}" : $"{file}: field '{field}': {message}";
}

/// <summary>Raised when data assets cannot be loaded or fail validation; lists every problem found.</summary>
public sealed class ResourceLoadException : Exception
{
    public ResourceLoadException(IReadOnlyList<ResourceError> errors)
        : base("Data assets are invalid:\n" + string.Join("\n", errors))
    {
        this.errors = errors;
    }

    public IReadOnlyList<ResourceError> errors { get; }
}
