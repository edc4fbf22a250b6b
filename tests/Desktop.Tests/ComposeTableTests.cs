using System.Runtime.InteropServices;
using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

public sealed partial class ComposeTableTests
{
    [Fact]
    public void TheWindowOpensWithAnEmptyTableAndTheEnvironmentIsPutBackAfter()
    {
        string? during = "unset";
        ComposeTable.SkipWhile(() => during = CEnvironment(ComposeTable.Variable));

        Assert.Equal("/dev/null", during);
        Assert.Null(CEnvironment(ComposeTable.Variable));

        // A table the player chose is theirs: it is used and left in place.
        Assert.Equal(0, SetEnv(ComposeTable.Variable, "/home/player/.XCompose", 1));
        try
        {
            ComposeTable.SkipWhile(() => during = CEnvironment(ComposeTable.Variable));
            Assert.Equal("/home/player/.XCompose", during);
            Assert.Equal("/home/player/.XCompose", CEnvironment(ComposeTable.Variable));
        }
        finally
        {
            _ = UnsetEnv(ComposeTable.Variable);
        }
    }

    private static string? CEnvironment(string name) => Marshal.PtrToStringUTF8(GetEnv(name));

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
