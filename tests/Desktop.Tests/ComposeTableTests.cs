/*
 * Checks that ComposeTable.SkipWhile runs its action with the variable at /dev/null if it was
 * unset, and leaves a value already set alone.
 */
using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

public sealed class ComposeTableTests
{
    [Fact]
    public void TheWindowOpensWithAnEmptyTableAndTheEnvironmentIsPutBackAfter()
    {
        // A marker: it would survive if the action never ran.
        string? during = "unset";
        ComposeTable.SkipWhile(() => during = CEnvironment.Get(ComposeTable.Variable));

        Assert.Equal("/dev/null", during);
        Assert.Null(CEnvironment.Get(ComposeTable.Variable));

        // A table the player chose is theirs: it is used and left in place.
        CEnvironment.Set(ComposeTable.Variable, "/home/player/.XCompose", overwrite: true);
        try
        {
            ComposeTable.SkipWhile(() => during = CEnvironment.Get(ComposeTable.Variable));
            Assert.Equal("/home/player/.XCompose", during);
            Assert.Equal("/home/player/.XCompose", CEnvironment.Get(ComposeTable.Variable));
        }
        finally
        {
            // The environment belongs to the whole process, so this must run even after a failed
            // assertion.
            CEnvironment.Unset(ComposeTable.Variable);
        }
    }
}
