using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

public sealed class ResetGuardTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-reset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("playerprefs.json", true)]
    [InlineData("notes.txt", false)]
    public void ResetsOnlyAMissingEmptyOrGameFolder(string? file, bool allowed)
    {
        if (file is not null)
        {
            Directory.CreateDirectory(_folder);
        }

        if (!string.IsNullOrEmpty(file))
        {
            File.WriteAllText(Path.Combine(_folder, file), "{}");
        }

        Assert.Equal(allowed, ResetGuard.Refusal(_folder) is null);
    }
}
