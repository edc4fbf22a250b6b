namespace TestSupport;

/// <summary>The checkout the tests were built from: the folder above the test build that holds the solution.</summary>
public static class RepositoryFolder
{
    public static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dumbwaiter.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Dumbwaiter.sln above " + AppContext.BaseDirectory);
    }
}
