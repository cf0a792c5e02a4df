/*
 * Passes the arguments to AppCommandLine.Run and exits with its result.
 */
using Brevalon.App;

return AppCommandLine.Run(args);
