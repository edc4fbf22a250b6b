namespace Dumbwaiter.Server;

/// <summary>
/// The service's folder: the SQLite database, and the files an operator may put there (the
/// update feed, the terms and privacy pages). Default: "DumbwaiterServer" in the user's data folder.
/// </summary>
public sealed class DataFolder(string path)
{
    public string Path { get; } = path;

    public static string Default() =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "DumbwaiterServer");

    /// <summary>A page shipped with the service.</summary>
    public static string Shipped(string file)
    {
        using Stream stream = typeof(DataFolder).Assembly.GetManifestResourceStream("Pages." + file)
            ?? throw new InvalidOperationException("no shipped page " + file);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
