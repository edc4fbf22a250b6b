/*
 * Runs the server and returns its result as exit code.
 */
using Dumbwaiter.Server;

return await ServerApp.RunAsync(args).ConfigureAwait(false);
