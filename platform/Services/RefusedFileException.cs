namespace Dumbwaiter.Services;

/// <summary>A file refused before it was read: not a regular file, or larger than the cap.</summary>
public sealed class RefusedFileException : IOException
{
    public RefusedFileException(string message)
        : base(message)
    {
    }

    public RefusedFileException()
    {
    }

    public RefusedFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
